using System.Numerics;
using FlipBeat.Desktop.Input;
using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Desktop.Tests;

public class WindowPartsTests
{
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1280f / 1920f)]
    [InlineData(1920, 1200, 0f, 60f, 1f)]
    [InlineData(1000, 1000, 0f, 218.75f, 1000f / 1920f)]
    [InlineData(2560, 1080, 320f, 0f, 1f)]
    public void The_canvas_is_letterboxed_to_16_by_9(int w, int h, float x, float y, float scale)
    {
        var v = Viewport.Fit(w, h);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(scale, v.Scale, 5);
        // The window's middle is the canvas's middle; its corner of the picture is the canvas's corner.
        Assert.True(Vector2.Distance(new Vector2(960f, 540f), v.ToCanvas(new Vector2(w / 2f, h / 2f))) < 0.01f);
        Assert.True(v.ToCanvas(new Vector2(x, y)).Length() < 0.01f);
    }

    [Fact]
    public void The_play_keys_press_and_hold_at_the_centre_marked_as_keyboard()
    {
        var merger = new PointerMerger();
        var mouse = new Vector2(100f, 200f);
        InputSnapshot Frame(bool mousePressed, bool mouseDown, bool keyPressed, bool keyDown)
        {
            var s = default(InputSnapshot);
            merger.Apply(ref s, mouse, mousePressed, mouseDown, keyPressed, keyDown);
            return s;
        }

        var press = Frame(false, false, true, true);
        Assert.True(press is { PointerPressed: true, PointerHeld: true, PointerFromKeyboard: true });
        Assert.Equal(PointerMerger.Centre, press.PointerPosition);
        var hold = Frame(false, false, false, true);
        Assert.True(hold is { PointerPressed: false, PointerHeld: true, PointerFromKeyboard: true });
        var release = Frame(false, false, false, false);
        Assert.True(release is { PointerReleased: true, PointerHeld: false, PointerFromKeyboard: true });

        var click = Frame(true, true, false, false);
        Assert.True(click is { PointerPressed: true, PointerFromKeyboard: false });
        Assert.Equal(mouse, click.PointerPosition);
        Assert.True(Frame(false, false, false, false) is { PointerReleased: true, PointerFromKeyboard: false });
    }

    [Fact]
    public void A_key_press_never_clicks_the_interface()
    {
        using var h = new Harness();
        var clicks = 0;
        h.Build(w =>
        {
            var root = w.CreateObject("Canvas");
            root.AddComponent<Canvas>();
            root.AddComponent<UIRect>().Stretch();
            var b = w.CreateObject("Middle", root.Transform);
            b.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
            b.AddComponent<Button>().OnClick = () => clicks++;
        });
        var merger = new PointerMerger();
        foreach (var (pressed, down) in new[] { (true, true), (false, true), (false, false) })
        {
            var s = default(InputSnapshot);
            merger.Apply(ref s, Vector2.Zero, false, false, pressed, down);
            h.World.Step(1f / 60f, s);
        }
        Assert.Equal(0, clicks);
    }
}
