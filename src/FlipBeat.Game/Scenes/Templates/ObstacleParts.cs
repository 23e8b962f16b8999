using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

/// <summary>The parts obstacle templates are made of: the deadly blocks the runner must not touch, and decorations shown from the drop on.</summary>
internal static class ObstacleParts
{
    /// <summary>
    /// A deadly part: tagged "Enemy", a trigger box of the given world size, drawn with its sprite (in the scene's
    /// colour unless untinted); in a world nobody sees, only the box.
    /// </summary>
    public static GameObject Deadly(World w, string name, Transform parent, Vector3 local, Vector2 size, string sprite, int widthPx, int heightPx, bool tinted = true)
    {
        var o = w.CreateObject(name, parent);
        o.Tag = "Enemy";
        o.Transform.LocalPosition = local;
        if (!Unseen(w))
        {
            Draw(w, o, sprite, widthPx, heightPx, tinted);
        }
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.SeeksContacts = false;
        c.Size = size;
        return o;
    }

    private static void Draw(World w, GameObject o, string sprite, int widthPx, int heightPx, bool tinted)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, sprite, widthPx, heightPx, Palette.Tint);
        r.SortingOrder = 2;
        if (tinted)
        {
            r.Color = new Color(1f, 1f, 1f, 1f);
            o.AddComponent<DropColo>().coke = r;
        }
    }

    /// <summary>A decoration in the scene's colour, hidden until the wall shows it; none in a world nobody sees.</summary>
    public static GameObject? Decoration(World w, string name, Transform parent, string sprite, int widthPx, int heightPx, int order, bool additive)
    {
        if (Unseen(w))
        {
            return null;
        }
        var o = w.CreateObject(name, parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, sprite, widthPx, heightPx, Palette.Tint);
        r.SortingOrder = order;
        r.Additive = additive;
        o.AddComponent<DropColo>().coke = r;
        o.SetActive(false);
        return o;
    }

    // What only shows is left out of the obstacles a world nobody sees copies all run long: the rules meet only
    // their boxes, and each part left out is a part less to copy and to move.
    public static bool Unseen(World w) => w.Drawing.Undrawn;
}
