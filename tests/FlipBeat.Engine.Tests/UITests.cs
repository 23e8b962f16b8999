/*
 * Drives the interface controls through a headless harness with pointer, key and text input, and
 * checks what they report back. Most tests share one canvas with a button, a toggle, a text field
 * and a hidden cover; the scroll view test builds its own. Input is queued on the harness and a
 * step lets the world handle it, so checks on the outcome follow a step or a harness click.
 * Positions are in pixels with y growing downward, and the centre of the screen is (960, 540).
 */
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class UITests
{
    /// <summary>
    /// Holds what a test needs to reach after the build. The test that receives it disposes H.
    /// </summary>
    private sealed class Screen
    {
        public Harness H = null!;
        public GameObject ButtonObject = null!, ToggleObject = null!, FieldObject = null!, Cover = null!;
        public Button Button = null!;
        public Toggle Toggle = null!;
        public InputField Field = null!;
        public List<bool> Toggled = new();
    }

    private static Screen Build()
    {
        var s = new Screen { H = new Harness() };
        s.H.Build(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Stretch();
            s.ButtonObject = w.CreateObject("Play", canvas.Transform);
            s.ButtonObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f));
            s.Button = s.ButtonObject.AddComponent<Button>();
            s.ToggleObject = w.CreateObject("Music", canvas.Transform);
            s.ToggleObject.AddComponent<UIRect>().Place(new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(80f, 80f));
            s.Toggle = s.ToggleObject.AddComponent<Toggle>();
            // Keeps the values in the order of the callbacks, so a test can tell a click from a
            // change made in code.
            s.Toggle.OnValueChanged = v => s.Toggled.Add(v);
            s.FieldObject = w.CreateObject("Name", canvas.Transform);
            s.FieldObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(600f, 80f));
            s.Field = s.FieldObject.AddComponent<InputField>();
            s.Field.CharacterLimit = 8;
            // Made after the controls and stretched over the whole canvas, so it lies over them
            // when shown. It starts inactive so that other tests can reach the button.
            s.Cover = w.CreateObject("Cover", canvas.Transform);
            s.Cover.AddComponent<UIRect>().Stretch();
            s.Cover.AddComponent<Image>().BlocksPointer = true;
            s.Cover.SetActive(false);
        });
        return s;
    }

    [Fact]
    public void A_press_and_release_over_a_button_clicks_it_once()
    {
        var s = Build();
        using var _ = s.H;
        var clicks = 0;
        s.Button.OnClick = () => clicks++;
        s.H.Click(s.ButtonObject);
        Assert.Equal(1, clicks);

        // The press lands on the button's centre, but the pointer leaves before the release, so
        // the count must stay at one.
        s.H.Press(new Vector2(960f, 540f));
        s.H.Step();
        s.H.MovePointer(new Vector2(10f, 1000f));
        s.H.Release();
        s.H.Step();
        Assert.Equal(1, clicks);

        s.Button.Interactable = false;
        s.H.Click(s.ButtonObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_from_the_keyboard_never_clicks_the_interface()
    {
        var s = Build();
        using var _ = s.H;
        var clicks = 0;
        s.Button.OnClick = () => clicks++;
        // The point is the same as for a real click on the button, so only the keyboard mark can
        // be what prevents it.
        s.H.Press(new Vector2(960f, 540f), fromKeyboard: true);
        s.H.Step();
        s.H.Release();
        s.H.Step();
        Assert.Equal(0, clicks);
        // The release still reaches the world's input, where game code can read it, although the
        // interface ignored it.
        Assert.True(s.H.World.Input.PointerReleased);
    }

    [Fact]
    public void A_panel_that_blocks_the_pointer_keeps_clicks_from_the_controls_under_it()
    {
        var s = Build();
        using var _ = s.H;
        var clicks = 0;
        s.Button.OnClick = () => clicks++;
        s.Cover.SetActive(true);
        s.H.Step();
        s.H.Click(s.ButtonObject);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_toggle_calls_back_on_clicks_but_not_when_set_from_code()
    {
        var s = Build();
        using var _ = s.H;
        // Setting it in code leaves the list empty. The first click then turns it off and the
        // second on, giving false, true; a callback from the setter would put an extra true in
        // front.
        s.Toggle.IsOn = true;
        s.H.Click(s.ToggleObject);
        s.H.Click(s.ToggleObject);
        Assert.Equal([false, true], s.Toggled);
    }

    [Fact]
    public void A_focused_field_takes_typed_text_within_its_limit_and_backspace()
    {
        var s = Build();
        using var _ = s.H;
        // Nothing has the focus yet, so this text must be dropped rather than kept for the field.
        s.H.Type("ignored");
        s.H.Step();
        Assert.Equal("", s.Field.Text);
        s.H.Click(s.FieldObject);
        Assert.True(s.Field.Focused);
        // Nine characters against a limit of eight: the last one is cut, and backspace then
        // removes the "p".
        s.H.Type("Zoë Flip!");
        s.H.Step();
        Assert.Equal("Zoë Flip", s.Field.Text);
        s.H.PressKey(Key.Backspace);
        s.H.Step();
        Assert.Equal("Zoë Fli", s.Field.Text);
        s.H.Click(s.ButtonObject);
        Assert.False(s.Field.Focused);
    }

    [Fact]
    public void A_scroll_view_moves_its_content_and_clips_what_is_outside()
    {
        using var h = new Harness();
        ScrollView view = null!;
        UIRect content = null!, lastRow = null!;
        h.Build(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Stretch();
            var viewObject = w.CreateObject("List", canvas.Transform);
            viewObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 400f));
            view = viewObject.AddComponent<ScrollView>();
            var contentObject = w.CreateObject("Content", viewObject.Transform);
            content = contentObject.AddComponent<UIRect>();
            // Anchored along the top edge of the view, so a width of 0 means as wide as the view.
            // The height of 1000 is ten rows of 100 without spacing.
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(1f, 0f);
            content.Pivot = new Vector2(0.5f, 0f);
            content.Size = new Vector2(0f, 1000f);
            contentObject.AddComponent<VerticalList>().Spacing = 0f;
            view.Content = content;
            for (var i = 0; i < 10; i++)
            {
                var row = w.CreateObject("Row" + i, contentObject.Transform);
                lastRow = row.AddComponent<UIRect>();
                lastRow.AnchorMin = new Vector2(0f, 0f);
                lastRow.AnchorMax = new Vector2(1f, 0f);
                lastRow.Size = new Vector2(0f, 100f);
            }
        });
        h.Step();
        // The view is 400 high about y = 540, so its top is at 340. The last row starts 900
        // further down, at 1240.
        Assert.Equal(340f + 900f, lastRow.ScreenRect.Y, 1);
        // The point is within the row's own rectangle, 1240 to 1340, but below the view's bottom
        // edge at 740, so clipping alone makes this false.
        Assert.False(lastRow.Contains(new Vector2(960f, 1290f)));
        Assert.Equal(600f, view.MaxOffset);
        // Far more than the content allows, so the offset stops at 1000 - 400 = 600 and the last
        // row rises to 640, inside the view.
        view.ScrollBy(10_000f);
        h.Step();
        Assert.Equal(340f + 300f, lastRow.ScreenRect.Y, 1);
        Assert.True(lastRow.Contains(new Vector2(960f, 700f)));
    }

    [Fact]
    public void A_label_scaled_by_its_transform_grows_about_its_pivot()
    {
        var s = Build();
        using var _ = s.H;
        s.ButtonObject.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        s.H.Step();
        var r = s.ButtonObject.GetComponent<UIRect>()!.DrawnRect;
        // Doubling 300 by 100 about the centre (960, 540) gives 600 by 200 with its corner at
        // (660, 440).
        Assert.Equal(new RectF(660f, 440f, 600f, 200f), r);
    }
}
