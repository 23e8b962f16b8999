/*
 * Checks the parts between the real window and the game without opening one: the canvas's fit in
 * the window, the merging of mouse and keys into one pointer, and the place of the player's
 * notice. The pointer tests feed PointerMerger frame by frame, and it carries what was held from
 * one frame to the next. The notice tests build real scenes in a Harness and compare rectangles on
 * the canvas.
 */
using System.Numerics;
using FlipBeat.Desktop.Input;
using FlipBeat.Desktop.Rendering;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Online;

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
        // The scale is the smaller of w / 1920 and h / 1080, and the space left over is split
        // evenly. At 1000x1000 the scale is 0.5208, the picture 562.5 high, and each bar (1000 -
        // 562.5) / 2 = 218.75.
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
        // One merger must serve all the frames, since a release shows only by comparison with the
        // frame before.
        var merger = new PointerMerger();
        var mouse = new Vector2(100f, 200f);
        // Each frame starts from an empty snapshot, so whatever it shows was put there by the
        // merger.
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
        // Nothing is down in this frame, so the keyboard mark has to come from the press the
        // merger remembers. The click below checks the same for the mouse.
        var release = Frame(false, false, false, false);
        Assert.True(release is { PointerReleased: true, PointerHeld: false, PointerFromKeyboard: true });

        var click = Frame(true, true, false, false);
        Assert.True(click is { PointerPressed: true, PointerFromKeyboard: false });
        Assert.Equal(mouse, click.PointerPosition);
        Assert.True(Frame(false, false, false, false) is { PointerReleased: true, PointerFromKeyboard: false });
    }

    // Frames as (mouse pressed, mouse down, key pressed, key down, the key pressed again after going up unseen);
    // the presses the game sees, and whether the pointer is held at the end.
    [Theory]
    [InlineData("tap: press and release inside one frame", "10000,00000", 1)]
    [InlineData("two taps on consecutive frames", "10000,10000,00000", 2)]
    [InlineData("key taps on consecutive frames", "00100,00100,00000", 2)]
    [InlineData("a held key let go and tapped again inside one frame", "00110,00010,00100,00000", 2)]
    [InlineData("a held key let go and pressed again inside one frame", "00110,00111,00010,00000", 2)]
    [InlineData("a second play key pressed while the first is held", "00110,00110,00110,00000", 1)]
    [InlineData("a normal click", "11000,01000,00000", 1)]
    public void Every_press_counts_even_one_released_before_the_frame_read_it(string name, string frames, int presses)
    {
        var merger = new PointerMerger();
        var seen = 0;
        var releases = 0;
        var held = false;
        foreach (var f in frames.Split(','))
        {
            var s = default(InputSnapshot);
            // The fifth flag tells two like frames apart: "00110" after a held key is a second
            // play key and adds no press, while "00111" is the same key let go and pressed again,
            // and adds one.
            merger.Apply(ref s, Vector2.Zero, f[0] == '1', f[1] == '1', f[2] == '1', f[3] == '1', f[4] == '1');
            seen += s.PointerPressed ? 1 : 0;
            releases += s.PointerReleased ? 1 : 0;
            // A press is always seen held in its own frame, so the game's held rules see it too.
            Assert.True(!s.PointerPressed || s.PointerHeld, name);
            held = s.PointerHeld;
        }
        Assert.Equal(presses, seen);
        // Each press needs its own release, or the game would miss the end of a tap or go on
        // holding.
        Assert.Equal(presses, releases);
        Assert.False(held, name);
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
            // The button covers the canvas's centre, where the merger puts a key press. The press
            // therefore lands on it, and only the keyboard mark can keep it from clicking.
            var b = w.CreateObject("Middle", root.Transform);
            b.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
            b.AddComponent<Button>().OnClick = () => clicks++;
        });
        var merger = new PointerMerger();
        // Press, hold and release are all stepped through, so a click on either the press or the
        // release would be counted.
        foreach (var (pressed, down) in new[] { (true, true), (false, true), (false, false) })
        {
            var s = default(InputSnapshot);
            merger.Apply(ref s, Vector2.Zero, false, false, pressed, down);
            h.World.Step(1f / 60f, s);
        }
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_players_notice_lies_on_no_control_or_line_of_the_menu_or_a_run_and_above_a_banner()
    {
        var menu = new SceneRegistry().Add(MenuScene.SceneName, MenuScene.Build);
        var assets = new AssetLibrary();
        assets.Add(new AudioClip(MenuScene.MusicClip, 44100, 2, lengthSeconds: 60f));
        using (var h = new Harness(menu, assets))
        {
            h.Store.SetString("SavedName", "Twenty Letters Long!");
            h.Open(0);
            h.Step(2);
            AssertClear(h.World, NoticeStrip.Place(null), "the menu");
        }
        using (var h = new Harness(TestLevel.Registry()))
        {
            h.Open(1);
            h.Step(120);
            AssertClear(h.World, NoticeStrip.Place(null), "a run");
        }

        var log = new RecordingLog();
        var ads = new AdLayer(new HouseBannerAds([new AdPromotion("Neon Drive", "Flip")], log, () => 0), new HouseFullScreenAds([], log, () => 0));
        var banner = ads.Banners.Create("ca-app-pub-1234567890123456/1234567890", 320, 50, BannerPosition.Bottom);
        ads.Banners.Load(banner);
        ads.Banners.Show(banner);
        var above = NoticeStrip.Place(ads);
        // Y grows downwards, so the notice is above the banner when its lower edge has the smaller
        // value.
        Assert.True(above.Y + above.Height < AdLayer.BannerRect(banner).Y, "the notice rises above the banner");
        ads.Banners.Hide(banner);
        // Hiding the banner must give its room back, which puts the notice where it lies with no
        // ads at all.
        Assert.Equal(NoticeStrip.Place(null), NoticeStrip.Place(ads));
        // Two rectangles are clear of each other when their intersection has no width or no
        // height, so touching edges are allowed.
        var beside = NoticeStrip.Place(null).Intersect(ReplayBadge.Place);
        Assert.True(beside.Width <= 0f || beside.Height <= 0f, "the notice lies on the replay's badge");
    }

    // The controls and the lines of text shown; the menu's copyright line is all the notice may lie on.
    private static void AssertClear(World world, RectF notice, string where)
    {
        var seen = 0;
        foreach (var rect in world.UI.DrawList)
        {
            var o = rect.GameObject;
            // The exception for the footer binds to the text test alone: a button or toggle counts
            // whatever its name, and an empty text does not.
            var shown = o.GetComponent<Button>() is not null || o.GetComponent<Toggle>() is not null
                || o.GetComponent<Text>() is { Value.Length: > 0 } && o.Name != "Footer";
            if (!shown)
            {
                continue;
            }
            seen++;
            var overlap = rect.DrawnRect.Intersect(notice);
            Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"the notice lies on {o.Name} in {where}");
        }
        // Guards against an empty pass: a scene that drew nothing would have nothing for the
        // notice to lie on.
        Assert.True(seen > 5, where);
    }
}
