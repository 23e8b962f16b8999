using FlipBeat.Engine;

namespace FlipBeat.Game.Menu;

/// <summary>
/// A scrolling list's content is as tall as the rows stacked in it: a scroll view only scrolls, by wheel, drag or
/// the focus moving down, as far as its content reaches past it, and a content left 0 high never scrolls at all.
/// </summary>
public static class ContentHeight
{
    public static void Fit(UIRect content)
    {
        var list = content.GetComponent<VerticalList>();
        var spacing = list?.Spacing ?? 0f;
        var height = list?.Padding ?? 0f;
        var rows = 0;
        var children = content.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var row = children[i].GameObject;
            if (row.IsDestroyed || !row.ActiveSelf || row.GetComponent<UIRect>() is not { } rect)
            {
                continue;
            }
            height += rect.Size.Y;
            rows++;
        }
        content.Size = content.Size with { Y = height + spacing * Math.Max(0, rows - 1) };
    }
}
