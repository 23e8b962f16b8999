namespace FlipBeat.Engine;

/// <summary>
/// A viewport over a taller content rectangle (its <see cref="Content"/>, a child). The mouse wheel and a
/// drag scroll it; what lies outside the viewport is clipped. With nothing in it to focus, the focus rests on the
/// view itself and Up and Down scroll it.
/// </summary>
public sealed class ScrollView : Selectable
{
    public UIRect? Content { get; set; }

    /// <summary>Pixels the content is moved up.</summary>
    public float Offset { get; set; }

    public float WheelStep { get; set; } = 90f;

    public float MaxOffset
    {
        get
        {
            var view = GetComponent<UIRect>();
            if (Content is null || view is null)
            {
                return 0f;
            }
            return MathF.Max(0f, Content.ScreenRect.Height - view.ScreenRect.Height);
        }
    }

    public void ScrollBy(float pixels) => Offset = Maths.Clamp(Offset + pixels, 0f, MaxOffset);

    internal override bool CanTakeFocus => MaxOffset > 0f && !HoldsControls(Transform);

    private static bool HoldsControls(Transform t)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].GameObject;
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var c in o._components)
            {
                if (c is Selectable s and not ScrollView && s.Interactable && s.Focusable && s.CanTakeFocus)
                {
                    return true;
                }
            }
            if (HoldsControls(children[i]))
            {
                return true;
            }
        }
        return false;
    }
}
