/*
 * Builds each widget as a fresh object under a given parent, so nothing is cached and a second
 * call with the same name makes a second object. Rect and Stretch are the base: they create the
 * object and lay out its UIRect, and the other methods then add an image, text or control on top.
 * Button and Toggle nest further widgets under their own transform, so these belong to the
 * control's hierarchy. Methods return either the object or its main component, whichever the
 * caller goes on to configure.
 */
using System.Numerics;
using FlipBeat.Engine;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.SceneArt;

namespace FlipBeat.Game.Scenes;

/// <summary>The menu's widgets built in code: panels, labels, buttons and toggles in the game's palette.</summary>
internal static class MenuWidgets
{
    /// <summary>
    /// Anchors run from 0 to 1 on both axes, with x growing rightward and y growing downward: (0,
    /// 0) is the top left and (1, 1) the bottom right.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public static GameObject Rect(World w, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = w.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(anchor, offset, size);
        return o;
    }

    public static GameObject Stretch(World w, string name, Transform parent)
    {
        var o = w.CreateObject(name, parent);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    /// <summary>A full-screen page with an opaque back that keeps the pointer from the page below.</summary>
    public static GameObject Page(World w, string name, Transform parent, Color? color = null)
    {
        var o = Stretch(w, name, parent);
        var img = o.AddComponent<Image>();
        // Only null falls back to the palette; a colour passed in is used as it is, even a
        // transparent one.
        img.Color = color ?? PageFill;
        img.BlocksPointer = true;
        return o;
    }

    public static GameObject Panel(World w, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null)
    {
        var o = Rect(w, name, parent, anchor, offset, size);
        var img = o.AddComponent<Image>();
        img.Color = color ?? PanelFill;
        img.Roundness = 0.08f;
        img.BlocksPointer = true;
        return o;
    }

    public static Text Label(World w, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string value,
        float fontSize = 40f, Color? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var t = Rect(w, name, parent, anchor, offset, size).AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// The caption also decides behaviour: the match below is exact and case-sensitive, so renaming
    /// "BACK" to "Back" would stop the button answering the cancel input. The label takes the
    /// button's full size, centred on it.
    /// </summary>
    public static Button Button(World w, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string caption,
        Action onClick, Color? color = null, float fontSize = 40f)
    {
        var o = Rect(w, name, parent, anchor, offset, size);
        var img = o.AddComponent<Image>();
        img.Color = color ?? Cyan;
        img.Roundness = 0.3f;
        var b = o.AddComponent<Button>();
        b.OnClick = onClick;
        // Escape and a pad's back button close a page or a panel through the same button the mouse uses.
        b.Cancel = caption is "BACK" or "CLOSE";
        Label(w, "Caption", o.Transform, Centre, Vector2.Zero, size, caption, fontSize, Backdrop, bold: true);
        return b;
    }

    public static Toggle Toggle(World w, string name, Transform parent, Vector2 anchor, Vector2 offset, string caption, Action changed)
    {
        var o = Rect(w, name, parent, anchor, offset, new Vector2(300f, 80f));
        var back = o.AddComponent<Image>();
        back.Color = TileFill;
        back.Roundness = 0.3f;
        var t = o.AddComponent<Toggle>();
        // The new value is dropped here, so a handler that needs it must read it from the returned
        // toggle.
        t.OnValueChanged = _ => changed();
        // Measured from the tile's left edge, the box spans 20 to 70 and the caption 90 to 290,
        // inside the 300 width; a longer caption needs both widths raised.
        var box = Rect(w, "Box", o.Transform, Left, new Vector2(20f, 0f), new Vector2(50f, 50f));
        var boxImg = box.AddComponent<Image>();
        boxImg.Color = Dim;
        boxImg.Roundness = 0.2f;
        // Parented to the box, not the tile, so it stays centred there with a 9 unit margin: (50 -
        // 32) / 2.
        var check = Rect(w, "Checkmark", box.Transform, Centre, Vector2.Zero, new Vector2(32f, 32f));
        var checkImg = check.AddComponent<Image>();
        checkImg.Color = Cyan;
        checkImg.Roundness = 0.2f;
        t.Checkmark = check;
        Label(w, "Caption", o.Transform, Left, new Vector2(90f, 0f), new Vector2(200f, 60f), caption, 36f, align: TextAlign.Left);
        return t;
    }

    public static Image Picture(World w, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Sprite? sprite)
    {
        var img = Rect(w, name, parent, anchor, offset, size).AddComponent<Image>();
        img.Sprite = sprite;
        // Keeps the sprite's proportions, so the size given is a frame to fit, not the exact drawn
        // shape.
        img.PreserveAspect = true;
        return img;
    }
}
