using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

/// <summary>The parts obstacle templates are made of: the deadly blocks the runner must not touch, and decorations shown from the drop on.</summary>
internal static class ObstacleParts
{
    /// <summary>A deadly part: tagged "Enemy", a trigger box of the given world size, drawn with its sprite (in the scene's colour unless untinted).</summary>
    public static GameObject Deadly(World w, string name, Transform parent, Vector3 local, Vector2 size, string sprite, int widthPx, int heightPx, bool tinted = true)
    {
        var o = w.CreateObject(name, parent);
        o.Tag = "Enemy";
        o.Transform.LocalPosition = local;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, sprite, widthPx, heightPx, Palette.Tint);
        r.SortingOrder = 2;
        if (tinted)
        {
            r.Color = new Color(1f, 1f, 1f, 1f);
            o.AddComponent<DropColo>().coke = r;
        }
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
        return o;
    }

    /// <summary>A decoration in the scene's colour, hidden until the wall shows it.</summary>
    public static GameObject Decoration(World w, string name, Transform parent, string sprite, int widthPx, int heightPx, int order, bool additive)
    {
        var o = w.CreateObject(name, parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, sprite, widthPx, heightPx, Palette.Tint);
        r.SortingOrder = order;
        r.Additive = additive;
        o.AddComponent<DropColo>().coke = r;
        o.SetActive(false);
        return o;
    }
}
