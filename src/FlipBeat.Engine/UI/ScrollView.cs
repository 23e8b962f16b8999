namespace FlipBeat.Engine;

/// <summary>
/// A viewport over a taller content rectangle (its <see cref="Content"/>, a child). The mouse wheel and a
/// drag scroll it; what lies outside the viewport is clipped.
/// </summary>
public sealed class ScrollView : Component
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
}
