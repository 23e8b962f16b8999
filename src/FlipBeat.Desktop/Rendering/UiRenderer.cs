/*
 * Draws the world's UI list in order, so later rects cover earlier ones, then the focus ring on
 * top. Draw skips what is hidden or clipped away, sets the clip and hands each object to DrawRect,
 * which sends its components to the method for their kind. Scissor and Blend remember what raylib
 * was last told and act only on a change, so clipping and blending in this class must go through
 * them. Draw ends with normal blending and the caller's own clipping restored, which the code
 * drawing after it relies on.
 */
using System.Numerics;
using FlipBeat.Engine;
using Raylib_cs;
using EColor = FlipBeat.Engine.Color;
using EImage = FlipBeat.Engine.Image;

namespace FlipBeat.Desktop.Rendering;

/// <summary>Draws the canvases: images (plain, rounded, nine-slice), text, sliders, toggles, buttons, text fields, clipped scroll views.</summary>
public sealed class UiRenderer
{
    private const float FieldPadding = 18f;
    /// <summary>
    /// How far beyond a list's clip the focus may be drawn. The halo starts 16 outside the control
    /// with a line of 8, so it reaches 24 at most; a wider halo needs a larger value here.
    /// </summary>
    private const float FocusReach = 26f;

    private static readonly EColor s_toggleOn = EColor.FromHex("#22e4ff");
    private static readonly EColor s_toggleOff = new(1f, 1f, 1f, 0.25f);
    private static readonly EColor s_focusRing = EColor.White;
    private static readonly EColor s_focusHalo = EColor.FromHex("#ffd23f");

    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private RectF _viewport;
    private Viewport _window;
    /// <summary>
    /// The clip now in force, in canvas units, compared by Scissor to skip repeated changes.
    /// </summary>
    private RectF _scissor;
    private bool _additive;

    public UiRenderer(TextureCache textures, TextPainter text)
    {
        _textures = textures;
        _text = text;
    }

    /// <param name="clipped">Whether the caller has clipped drawing to the canvas (bars around it).</param>
    public void Draw(World world, Viewport window, float time, bool clipped)
    {
        _window = window;
        _viewport = new RectF(0f, 0f, Canvas.Width, Canvas.Height);
        // Assumes raylib's clipping is as the caller set it up: the canvas area when clipped is
        // true, none otherwise.
        _scissor = _viewport;
        _clipped = clipped;
        var list = world.UI.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var rect = list[i];
            if (rect.IsDestroyed || !rect.GameObject.ActiveInHierarchy || HiddenCheckmark(rect.Transform))
            {
                continue;
            }
            var drawn = rect.DrawnRect;
            var clip = rect.Clip is { } c ? c.Intersect(_viewport) : _viewport;
            // A rect of zero width is let through, because its text is neither shrunk nor cut to
            // it and can still be seen.
            if (clip.Width <= 0f || clip.Height <= 0f || drawn.Intersect(clip).Width <= 0f && drawn.Width > 0f)
            {
                continue;
            }
            Scissor(clip);
            DrawRect(rect.GameObject, drawn, rect.DrawScale, time, clip);
        }
        // Puts the caller's clipping and normal blending back, whatever the last object used,
        // before the focus is drawn.
        Scissor(_viewport);
        Blend(false);
        DrawFocus(world.UI.FocusedControl, time);
    }

    /// <summary>
    /// The keyboard's focus: a white ring with a gold halo just outside the control, over everything, breathing
    /// gently so it reads on the cyan, gold and dark controls alike.
    /// </summary>
    private void DrawFocus(Selectable? control, float time)
    {
        if (control?.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }
        var r = rect.DrawnRect;
        // In a scrolling list the ring may stand out of the list by its own width: a row as wide as the list
        // would otherwise lose the ring's sides, and a row at its top or bottom the ring's edge.
        Scissor(rect.Clip is { } c ? new RectF(c.X - FocusReach, c.Y - FocusReach, c.Width + 2f * FocusReach, c.Height + 2f * FocusReach).Intersect(_viewport) : _viewport);
        // Swings between 0.7 and 1, about once a second.
        var pulse = 0.85f + 0.15f * MathF.Sin(time * 6f);
        var halo = new RectF(r.X - 16f, r.Y - 16f, r.Width + 32f, r.Height + 32f);
        var ring = new RectF(r.X - 7f, r.Y - 7f, r.Width + 14f, r.Height + 14f);
        // Raylib takes roundness as a share of the shorter side, so dividing by that side keeps
        // the corners much the same on controls of different sizes: 80 high gives 0.5, 20 high is
        // held to 1, and 500 high to 0.1.
        var round = Math.Clamp(40f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0.1f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(ToRay(halo), round, 16, 8f, Colors.ToRaylib(s_focusHalo, pulse));
        Raylib.DrawRectangleRoundedLinesEx(ToRay(ring), round, 16, 6f, Colors.ToRaylib(s_focusRing));
        Scissor(_viewport);
    }

    /// <summary>
    /// Tells Scissor whether the whole canvas still needs a scissor of its own, because there are
    /// bars to keep clear.
    /// </summary>
    private bool _clipped;

    private void DrawRect(GameObject o, in RectF r, Vector2 scale, float time, in RectF clip)
    {
        var components = o.Components;
        var button = o.GetComponent<Button>();
        var tint = button is null ? EColor.White : ButtonTint(button);
        var hasImage = false;
        // An object's image is its background, whatever order its parts were added in: a text field
        // given its backing after the field must still show its text.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is EImage image)
            {
                // Set even when the image is fully transparent, so a button with an invisible
                // image gets no default plate below.
                hasImage = true;
                DrawImage(image, r, Colors.Multiply(image.Color, tint));
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Slider slider:
                    DrawSlider(slider, r);
                    break;
                // With an image on the same object the toggle draws nothing itself; its state then
                // shows through the checkmark, which HiddenCheckmark leaves out while the toggle
                // is off.
                case Toggle toggle when o.GetComponent<EImage>() is null:
                    DrawToggle(toggle, r);
                    break;
                case InputField field:
                    DrawField(field, r, scale.Y, time, clip);
                    break;
                case Text text:
                    DrawText(text, r, scale.Y, DisabledButton(o));
                    break;
            }
        }
        if (button is not null && !hasImage)
        {
            Raylib.DrawRectangleRounded(ToRay(r), 0.3f, 12, Colors.ToRaylib(Colors.Multiply(new EColor(1f, 1f, 1f, 0.25f), tint)));
        }
    }

    private static EColor ButtonTint(Button b)
    {
        // Disabled wins over pressed, and pressed over hovered. The result multiplies the image's
        // own colour, or the default plate's when there is no image.
        if (!b.Interactable)
        {
            return b.DisabledColor;
        }
        var c = b.NormalColor;
        if (b.Pressed)
        {
            return Colors.Scale(c, 0.75f);
        }
        return b.Hovered ? Colors.Scale(c, 1.15f) : c;
    }

    private void DrawImage(EImage image, in RectF r, EColor color)
    {
        if (color.A <= 0f)
        {
            return;
        }
        Blend(image.Additive);
        var tint = Colors.ToRaylib(color);
        if (image.Sprite is null)
        {
            if (image.Roundness > 0f)
            {
                // Roundness is the corner radius as a share of the shorter side, while raylib
                // counts in halves of it, hence the doubling: 0.2 becomes 0.4, and 0.5 or more
                // gives fully round ends.
                Raylib.DrawRectangleRounded(ToRay(r), Math.Clamp(image.Roundness * 2f, 0f, 1f), 16, tint);
            }
            else
            {
                Raylib.DrawRectangleRec(ToRay(r), tint);
            }
            return;
        }
        var sprite = image.Sprite;
        var texture = _textures.Get(sprite);
        var source = new Rectangle(0f, 0f, sprite.Width, sprite.Height);
        // Corners keep the size the border gives them and the parts between stretch. This is
        // tested before PreserveAspect, which therefore has no effect on a sliced sprite; one
        // without a border is drawn as a plain picture.
        if (image.Sliced && sprite.Border != Vector4.Zero)
        {
            var b = sprite.Border;
            var patch = new NPatchInfo
            {
                Source = source,
                Left = (int)b.X,
                Top = (int)b.Y,
                Right = (int)b.Z,
                Bottom = (int)b.W,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(texture, patch, ToRay(r), Vector2.Zero, 0f, tint);
            return;
        }
        var dest = r;
        if (image.PreserveAspect)
        {
            // The smaller ratio makes the whole sprite fit, centred: 200 by 100 in a square of 100
            // gives k = 0.5, so it is drawn 100 by 50 with 25 free above and below.
            var k = MathF.Min(r.Width / sprite.Width, r.Height / sprite.Height);
            var w = sprite.Width * k;
            var h = sprite.Height * k;
            dest = new RectF(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
        }
        Raylib.DrawTexturePro(texture, source, ToRay(dest), Vector2.Zero, 0f, tint);
    }

    private void DrawSlider(Slider s, in RectF r)
    {
        Blend(false);
        Raylib.DrawRectangleRounded(ToRay(r), 1f, 12, Colors.ToRaylib(s.BackColor));
        var fill = r with { Width = r.Width * s.Fraction };
        // A fill of half a unit or less is left out, so a slider at zero shows only its track.
        if (fill.Width > 0.5f)
        {
            Raylib.DrawRectangleRounded(ToRay(fill), 1f, 12, Colors.ToRaylib(s.FillColor));
        }
    }

    private void DrawToggle(Toggle t, in RectF r)
    {
        Blend(false);
        var track = t.IsOn ? s_toggleOn : s_toggleOff;
        if (!t.Interactable)
        {
            track = track.WithAlpha(track.A * 0.4f);
        }
        else if (t.Hovered)
        {
            track = Colors.Scale(track, 1.15f);
        }
        Raylib.DrawRectangleRounded(ToRay(r), 1f, 16, Colors.ToRaylib(track));
        // The knob's centre lies half the height from the end it rests at. On a track 50 high it
        // is 25 in with a radius of 19, which leaves a rim of 6.
        var radius = r.Height * 0.38f;
        var x = t.IsOn ? r.Right - r.Height / 2f : r.X + r.Height / 2f;
        Raylib.DrawCircleV(new Vector2(x, r.Y + r.Height / 2f), radius, Raylib_cs.Color.White);
    }

    // A label on a button that cannot be pressed fades with it, so a white label does not look pressable on the dimmed button.
    private static Button? DisabledButton(GameObject o) =>
        (o.GetComponent<Button>() ?? o.Transform.Parent?.GameObject.GetComponent<Button>()) is { Interactable: false } b ? b : null;

    private void DrawText(Text t, in RectF r, float scale, Button? disabled)
    {
        Blend(false);
        var size = t.FontSize * scale;
        // A line wider than its label (a long song title, wide letters) is set smaller, not run over what is beside it.
        if (!t.Wrap && r.Width > 0f && _text.Widest(t.Value, size, t.Bold) is var widest && widest > r.Width)
        {
            // A widest line of 400 in a label 300 wide takes size 30 down to 22.5. The widest line
            // decides, so all lines of the label shrink alike.
            size *= r.Width / widest;
        }
        if (t.Glow is { } glow && glow.A > 0f)
        {
            var halo = Colors.ToRaylib(glow, 0.35f);
            var d = MathF.Max(1.5f, size * 0.05f);
            // Eight faint copies, 45 degrees apart on a small circle, make the glow. They go first
            // so that the text lies over them; the circle grows with the text, to 2 at size 40,
            // and is at least 1.5.
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4f;
                _text.Draw(t.Value, r, size, t.Align, t.VerticalAlign, t.Wrap, t.Bold, halo, new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d));
            }
        }
        var color = disabled is null ? t.Color : Colors.Multiply(t.Color, disabled.DisabledColor);
        _text.Draw(t.Value, r, size, t.Align, t.VerticalAlign, t.Wrap, t.Bold, Colors.ToRaylib(color));
    }

    private void DrawField(InputField f, in RectF r, float scale, float time, in RectF clip)
    {
        Blend(false);
        var size = f.FontSize * scale;
        var inner = new RectF(r.X + FieldPadding, r.Y, MathF.Max(0f, r.Width - FieldPadding * 2f), r.Height);
        // The caret is held within the text, as Measure is asked for the width up to it.
        var caret = Math.Clamp(f.Caret, 0, f.Text.Length);
        var caretX = _text.Measure(f.Text, 0, caret, size);
        // A field 300 wide has 264 inside its padding. With the caret at 300 and 2 wide the shift
        // is 38, which puts the caret at 262 to 264, just inside the right edge. While the caret
        // fits, the shift is 0.
        var caretWidth = MathF.Max(2f, size * 0.06f);
        // Long texts slide left so the caret stays in view, and are cut at the padding, not at the field's edge.
        var shift = MathF.Max(0f, caretX + caretWidth - inner.Width);
        // Intersecting with the object's clip keeps a field that is half scrolled out of a list
        // from showing outside it.
        Scissor(clip.Intersect(inner));
        if (f.Text.Length == 0 && !f.Focused)
        {
            _text.Draw(f.Placeholder, inner, size, TextAlign.Left, 0.5f, false, false, Colors.ToRaylib(f.TextColor, 0.45f));
        }
        else
        {
            _text.Draw(f.Text, inner, size, TextAlign.Left, 0.5f, false, false, Colors.ToRaylib(f.TextColor), new Vector2(-shift, 0f));
        }
        // Shown for 0.6 of each second. The renderer passes unscaled time, so the blinking does
        // not follow the world's time scale.
        if (f.Focused && time % 1f < 0.6f)
        {
            var x = inner.X + caretX - shift;
            var h = size * 1.1f;
            Raylib.DrawRectangleRec(new Rectangle(x, r.Y + (r.Height - h) / 2f, caretWidth, h), Colors.ToRaylib(f.TextColor));
        }
        // Components drawn after the field on the same object expect the object's clip, not the
        // field's padding.
        Scissor(clip);
    }

    /// <summary>A toggle's checkmark (and what is under it) shows only while the toggle is on; the mark may sit deeper than the toggle's child.</summary>
    private static bool HiddenCheckmark(Engine.Transform t)
    {
        // Each node from t up to the root is checked against all toggles above it, so a label
        // under a mark is hidden along with the mark. The toggle must be an ancestor of its
        // checkmark for this to find it.
        for (var node = t; node is not null; node = node.Parent)
        {
            for (var above = node.Parent; above is not null; above = above.Parent)
            {
                var toggle = above.GameObject.GetComponent<Toggle>();
                if (toggle is not null && !toggle.IsOn && toggle.Checkmark == node.GameObject)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void Scissor(in RectF canvasRect)
    {
        if (canvasRect == _scissor)
        {
            return;
        }
        _scissor = canvasRect;
        // Raylib keeps one scissor and does not nest them, so the old one is ended first. For the
        // whole canvas without bars that is enough.
        Raylib.EndScissorMode();
        if (canvasRect == _viewport && !_clipped)
        {
            return;
        }
        // Scissors are in window pixels and ignore the camera, hence the conversion. Edges round
        // outwards so that no partly covered pixel is lost: 10.6 to 20.2 becomes x 10, width 11.
        var w = _window.ToWindow(canvasRect);
        var x = (int)MathF.Floor(w.X);
        var y = (int)MathF.Floor(w.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(w.Right) - x), Math.Max(0, (int)MathF.Ceiling(w.Bottom) - y));
    }

    private void Blend(bool additive)
    {
        if (additive == _additive)
        {
            return;
        }
        // Ending a blend mode returns raylib to normal alpha blending, so only the additive mode
        // is ever begun.
        if (_additive)
        {
            Raylib.EndBlendMode();
        }
        if (additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }
        _additive = additive;
    }

    private static Rectangle ToRay(in RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
