/*
 * Rebuilds the draw list from the active canvases, walking each transform tree depth first. A
 * parent is placed and listed before its children, since they need its final rectangle and must
 * draw over it. Clip and scale are handed down the recursion, and each rectangle stores the values
 * that reached it.
 */
using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>Works out every UI rectangle on the screen, with the vertical lists' stacking and the scroll views' offsets and clips.</summary>
internal static class UILayout
{
    /// <summary>Lays every active canvas out onto the screen and lists its rectangles back to front.</summary>
    public static void Build(List<Canvas> canvases, List<UIRect> drawList)
    {
        drawList.Clear();
        var screen = new RectF(0f, 0f, Canvas.Width, Canvas.Height);
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var root = c.GetComponent<UIRect>();
            if (root is not null)
            {
                root.Layout(screen);
                root.Clip = null;
                root.DrawScale = new Vector2(c.Transform.LocalScale.X, c.Transform.LocalScale.Y);
                drawList.Add(root);
            }
            // A canvas without a rectangle still lays out its children, against the full screen at
            // scale one.
            LayoutChildren(drawList, c.Transform, root?.ScreenRect ?? screen, null, root?.DrawScale ?? Vector2.One);
        }
    }

    private static void LayoutChildren(List<UIRect> drawList, Transform parent, RectF parentRect, RectF? clip, Vector2 scale)
    {
        var list = parent.GameObject.GetComponent<VerticalList>();
        var scroll = parent.GameObject.GetComponent<ScrollView>();
        var cursor = list?.Padding ?? 0f;
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }
            var rect = go.GetComponent<UIRect>();
            var childScale = scale * new Vector2(child.LocalScale.X, child.LocalScale.Y);
            if (rect is null)
            {
                // An object without a rectangle passes its parent's through, adding only its
                // scale, and takes no room in a list.
                LayoutChildren(drawList, child, parentRect, clip, childScale);
                continue;
            }
            if (list is not null)
            {
                // Pinning anchors and pivot to the top makes AnchoredPosition.Y the top edge and
                // Size.Y the whole height; X settings are kept.
                rect.AnchorMin = new Vector2(rect.AnchorMin.X, 0f);
                rect.AnchorMax = new Vector2(rect.AnchorMax.X, 0f);
                rect.Pivot = new Vector2(rect.Pivot.X, 0f);
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, cursor);
                // With padding 10, spacing 5 and heights 40 and 60, the tops fall at 10 and 55.
                cursor += rect.Size.Y + list.Spacing;
            }
            rect.Layout(parentRect);
            if (scroll is not null && scroll.Content == rect)
            {
                // Shifted before the recursion, so everything inside the content moves with it.
                var r = rect.ScreenRect;
                rect.ScreenRect = r with { Y = r.Y - scroll.Offset };
            }
            rect.Clip = clip;
            rect.DrawScale = childScale;
            drawList.Add(rect);
            var innerClip = clip;
            if (go.GetComponent<ScrollView>() is not null)
            {
                // Only descendants get the viewport clip; the view itself keeps the outer one.
                // Nested views clip to the overlap of both.
                innerClip = clip is { } c ? c.Intersect(rect.ScreenRect) : rect.ScreenRect;
            }
            LayoutChildren(drawList, child, rect.ScreenRect, innerClip, childScale);
        }
    }
}
