/*
 * Drives the user interface with keys and pointer and checks where the focus goes, what gets
 * clicked and which input is left for the game. Build makes the shared page, and Page.Key presses
 * one key and runs the frame that handles it. Two rules shape many of the tests: the focus starts
 * hidden and the first key merely shows it, and input used by a control is gone by the time a
 * behaviour's Update reads it. InputProbe counts what gets through. Tests for sliders, lists and
 * scene changes build their own pages with Rect.
 */
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

/// <summary>The keyboard's focus over a small page: a grid of buttons, a toggle, a field, and a dialog over them.</summary>
public class FocusTests
{
    /// <summary>Sees the frame's input after the user interface has taken what it used.</summary>
    public sealed class InputProbe : Behaviour
    {
        /// <summary>
        /// A count stays at zero when the interface took the input, and rises by one for each frame
        /// in which it was let through.
        /// </summary>
        public int escapes, spaces, presses;

        protected override void Update()
        {
            escapes += Input.KeyDown(Key.Escape) ? 1 : 0;
            spaces += Input.KeyDown(Key.Space) ? 1 : 0;
            presses += Input.PointerPressed ? 1 : 0;
        }
    }

    private sealed class Page
    {
        public Harness H = null!;
        public Transform Canvas = null!;
        /// <summary>
        /// Holds the buttons made by Add, by name, including those of the dialog while it is
        /// hidden. A second button of the same name would replace the first.
        /// </summary>
        public readonly Dictionary<string, Button> Buttons = new();
        /// <summary>
        /// Names in the order of the clicks, with repeats, so a test can tell one press from two.
        /// </summary>
        public readonly List<string> Clicked = new();
        public Toggle Toggle = null!;
        public InputField Field = null!;
        public GameObject Dialog = null!;
        public InputProbe Probe = null!;

        /// <summary>
        /// Null while the focus is hidden, even if the interface remembers where it was.
        /// </summary>
        public Selectable? Focus => H.World.UI.FocusedControl;

        public string FocusName => Focus?.GameObject.Name ?? "none";

        /// <summary>
        /// Input is handled in a step, so the key and the step belong together. A test that wants
        /// several inputs in one frame has to call the harness directly.
        /// </summary>
        public void Key(Key key)
        {
            H.PressKey(key);
            H.Step();
        }
    }

    // Top row A B C, second row D E (under A and C), a toggle at the bottom left, a field at the bottom right.
    private static Page Build(bool dialog = false)
    {
        var p = new Page { H = new Harness() };
        p.H.Build(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Stretch();
            p.Canvas = canvas.Transform;
            Add(p, w, "A", new Vector2(200f, 200f));
            Add(p, w, "B", new Vector2(700f, 200f));
            Add(p, w, "C", new Vector2(1400f, 200f));
            Add(p, w, "D", new Vector2(200f, 500f));
            Add(p, w, "E", new Vector2(1400f, 500f));
            var toggle = Rect(w, "Toggle", p.Canvas, new Vector2(200f, 850f));
            p.Toggle = toggle.AddComponent<Toggle>();
            var field = Rect(w, "Field", p.Canvas, new Vector2(1400f, 850f));
            p.Field = field.AddComponent<InputField>();
            // Covers the whole 1920 by 1080 screen and blocks the pointer, so an open dialog shuts
            // off the page below for the mouse as well as the keys.
            p.Dialog = Rect(w, "Dialog", p.Canvas, new Vector2(0f, 0f), new Vector2(1920f, 1080f));
            p.Dialog.AddComponent<Image>().BlocksPointer = true;
            var ok = Add(p, w, "Ok", new Vector2(600f, 500f), p.Dialog.Transform);
            var close = Add(p, w, "Close", new Vector2(1000f, 500f), p.Dialog.Transform);
            // Makes Escape and the back key press this button wherever the focus is.
            close.Cancel = true;
            // Replaces the handler that Add has set, so it must record the click itself besides
            // closing the dialog.
            close.OnClick = () =>
            {
                p.Clicked.Add("Close");
                p.Dialog.SetActive(false);
            };
            // Where the focus lands when the dialog opens.
            ok.FocusFirst = true;
            p.Dialog.SetActive(dialog);
            p.Probe = w.CreateObject("Probe").AddComponent<InputProbe>();
        });
        // One frame passes before a test gets the page, so its first key does not fall in the
        // page's first frame.
        p.H.Step();
        return p;
    }

    /// <summary>
    /// Objects are placed from the top left with y growing downwards. The default size is the same
    /// for all the plain controls, so the distances between their positions are also those between
    /// their centres.
    /// </summary>
    private static GameObject Rect(World w, string name, Transform parent, Vector2 at, Vector2? size = null)
    {
        var o = w.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(Vector2.Zero, at, size ?? new Vector2(300f, 100f));
        return o;
    }

    /// <summary>
    /// Without a parent the button goes on the canvas itself. The click handler only notes the
    /// name, and a caller that needs more replaces it afterwards.
    /// </summary>
    private static Button Add(Page p, World w, string name, Vector2 at, Transform? parent = null)
    {
        var b = Rect(w, name, parent ?? p.Canvas, at).AddComponent<Button>();
        b.OnClick = () => p.Clicked.Add(name);
        p.Buttons[name] = b;
        return b;
    }

    [Fact]
    public void The_first_key_only_shows_the_focus_then_keys_move_and_press()
    {
        var p = Build();
        using var _ = p.H;
        Assert.Null(p.Focus);
        // Enter would press a focused button. With the focus hidden it is spent on showing it at
        // the first control, so nothing is clicked.
        p.Key(Key.Enter);
        Assert.Equal("A", p.FocusName);
        Assert.Empty(p.Clicked);

        p.Key(Key.Right);
        p.Key(Key.Right);
        Assert.Equal("C", p.FocusName);
        p.Key(Key.Enter);
        p.Key(Key.Space);
        Assert.Equal(["C", "C"], p.Clicked);
        // Space was used up by the button, so the game did not see it.
        Assert.Equal(0, p.Probe.spaces);
    }

    /// <summary>
    /// From B, D and E are both 300 lower, but D is 500 to the side and E is 700, so Down goes to
    /// D. From E, Up reaches C and Left then stops at B, the nearest in that row. From A, Up and
    /// Left find nothing and the focus stays.
    /// </summary>
    [Theory]
    // From, keys, where the focus ends: the nearest along the way asked, sideways steps cost more, no wrapping.
    [InlineData("A", new[] { Key.Down }, "D")]
    [InlineData("B", new[] { Key.Down }, "D")]
    [InlineData("C", new[] { Key.Down, Key.Down }, "Field")]
    [InlineData("D", new[] { Key.Right }, "E")]
    [InlineData("A", new[] { Key.Up, Key.Left }, "A")]
    [InlineData("E", new[] { Key.Up, Key.Left }, "B")]
    [InlineData("D", new[] { Key.Down, Key.Right }, "Field")]
    public void Arrows_move_the_focus_in_space(string from, Key[] keys, string expected)
    {
        var p = Build();
        using var _ = p.H;
        // Shows the focus as well as placing it, so the first arrow already moves.
        p.H.World.UI.FocusControl(p.Buttons[from]);
        foreach (var k in keys)
        {
            p.Key(k);
        }
        Assert.Equal(expected, p.FocusName);
    }

    [Fact]
    public void Tab_goes_through_the_controls_in_reading_order_and_wraps_both_ways()
    {
        var p = Build();
        using var _ = p.H;
        // The first Tab shows the focus at A without moving on. Seven more go through the other
        // six controls and wrap round to A.
        p.Key(Key.Tab);
        var order = new List<string> { p.FocusName };
        for (var i = 0; i < 7; i++)
        {
            p.Key(Key.Tab);
            order.Add(p.FocusName);
        }
        Assert.Equal(["A", "B", "C", "D", "E", "Toggle", "Field", "A"], order);
        p.Key(Key.BackTab);
        Assert.Equal("Field", p.FocusName);
    }

    [Fact]
    public void A_dialog_takes_the_focus_to_its_first_control_and_gives_it_back_when_it_closes()
    {
        var p = Build();
        using var _ = p.H;
        p.H.World.UI.FocusControl(p.Buttons["B"]);
        p.Dialog.SetActive(true);
        // The focus follows the opened dialog in the course of a step, not inside SetActive.
        p.H.Step(2);
        Assert.Equal("Ok", p.FocusName);
        // Nothing under the dialog can be reached while it is open.
        for (var i = 0; i < 4; i++)
        {
            p.Key(Key.Tab);
            Assert.Contains(p.FocusName, new[] { "Ok", "Close" });
        }
        // Presses Close although the focus may be on Ok, and the key is used up, which the probe
        // confirms.
        p.Key(Key.Escape);
        Assert.Equal(["Close"], p.Clicked);
        Assert.False(p.Dialog.ActiveSelf);
        Assert.Equal(0, p.Probe.escapes);
        // The dialog closed during the last step. The focus is back on B, where it was before the
        // dialog opened, after one more.
        p.H.Step();
        Assert.Equal("B", p.FocusName);

        // With no cancel button showing, Escape is the game's.
        p.Key(Key.Escape);
        Assert.Equal(1, p.Probe.escapes);
    }

    [Fact]
    public void Escape_and_the_pads_back_button_cancel_even_while_the_focus_is_hidden()
    {
        // Each key gets a page of its own, since the first cancel closes the dialog. The harness
        // is disposed at the end of each round.
        foreach (var key in new[] { Key.Escape, Key.Back })
        {
            var p = Build(dialog: true);
            using var _ = p.H;
            p.Key(key);
            Assert.Equal(["Close"], p.Clicked);
            // Cancelling does not count as a first key: it acts at once and leaves the focus
            // hidden.
            Assert.Null(p.Focus);
        }
    }

    [Fact]
    public void A_play_key_that_presses_a_control_does_not_also_press_the_pointer()
    {
        var p = Build(dialog: true);
        using var _ = p.H;
        p.Key(Key.Tab);
        // Taken after the Tab frame, so that the comparison covers just the press and its release.
        var before = p.Probe.presses;
        // Space is a play key: it comes as a key and as a press of the pointer from the keyboard.
        p.H.PressKey(Key.Space);
        p.H.Press(new Vector2(960f, 540f), fromKeyboard: true);
        p.H.Step();
        // The release gets its own frame. A pointer click completed by it would show up as a
        // second entry in the list.
        p.H.Release();
        p.H.Step();
        Assert.Equal(["Ok"], p.Clicked);
        Assert.Equal(before, p.Probe.presses);

        // With nothing to focus, the play key reaches the game as it always did.
        var empty = new Harness();
        // The name _ is already a real variable in this scope, so a second harness to be disposed
        // needs another.
        using var __ = empty;
        InputProbe probe = null!;
        empty.Build(w => probe = w.CreateObject("Probe").AddComponent<InputProbe>());
        empty.PressKey(Key.Space);
        empty.Press(new Vector2(960f, 540f), fromKeyboard: true);
        empty.Step();
        // With no control to take it, the one stroke arrives both as a key and as a pointer press.
        Assert.Equal((1, 1), (probe.spaces, probe.presses));
        Assert.Null(empty.World.UI.FocusedControl);
    }

    [Fact]
    public void The_mouse_hides_the_focus_and_keeps_clicking_as_before()
    {
        var p = Build();
        using var _ = p.H;
        p.Key(Key.Tab);
        Assert.NotNull(p.Focus);
        // Both points lie clear of the controls, so it is the movement itself that hides the focus
        // and not a hover or a click.
        p.H.MovePointer(new Vector2(50f, 50f));
        p.H.Step();
        p.H.MovePointer(new Vector2(500f, 1000f));
        p.H.Step();
        Assert.Null(p.Focus);
        p.H.Click(p.Buttons["E"].GameObject);
        Assert.Equal(["E"], p.Clicked);
        Assert.Null(p.Focus);
        // The keys go on from the control the mouse pressed.
        p.Key(Key.Down);
        Assert.Equal("E", p.FocusName);
    }

    [Fact]
    public void A_new_scene_starts_with_the_focus_hidden_so_a_replay_from_its_start_meets_the_keys_alike()
    {
        var clicks = 0;
        var scenes = new SceneRegistry().Add("Page", w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Stretch();
            Rect(w, "Only", canvas.Transform, new Vector2(100f, 100f)).AddComponent<Button>().OnClick = () => clicks++;
        });
        using var h = new Harness(scenes);
        h.Open("Page");
        // Brings the focus out in the first scene, otherwise its absence in the second would prove
        // nothing.
        h.PressKey(Key.Tab);
        h.Step();
        Assert.NotNull(h.World.UI.FocusedControl);
        // The same scene in the same world, so a focus carried over from before would find a
        // button to land on.
        h.Open("Page");
        h.Step();
        Assert.Null(h.World.UI.FocusedControl);
        // As in a fresh world: the first Enter shows the focus, the second presses.
        h.PressKey(Key.Enter);
        h.Step();
        Assert.Equal(0, clicks);
        h.PressKey(Key.Enter);
        h.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_focused_toggle_switches_and_a_field_takes_the_typing()
    {
        var p = Build();
        using var _ = p.H;
        var changes = 0;
        // Counts the changes, so a key handled twice in one frame would show even if the toggle
        // ended in the right state.
        p.Toggle.OnValueChanged = _ => changes++;
        p.H.World.UI.FocusControl(p.Toggle);
        p.Key(Key.Space);
        Assert.True(p.Toggle.IsOn);
        p.Key(Key.Enter);
        Assert.False(p.Toggle.IsOn);
        Assert.Equal(2, changes);

        p.Key(Key.Right);
        Assert.Equal("Field", p.FocusName);
        // Moving the focus to a field also makes it the one that receives text, with no Enter
        // needed.
        Assert.Same(p.Field, p.H.World.UI.Focused);
        p.H.Type("ab c");
        // The space in the text has come through Type already. The key that goes with it must
        // neither add a second one nor press the field.
        p.H.PressKey(Key.Space);
        p.H.Step();
        // In a field Left moves the caret, from 4 after the typing to 2, and the focus stays where
        // it is.
        p.Key(Key.Left);
        p.Key(Key.Left);
        Assert.Equal(("ab c", 2), (p.Field.Text, p.Field.Caret));
        Assert.Equal("Field", p.FocusName);
        // Up has no use inside a single line of text, so it leaves the field for E above, and the
        // typing focus goes with it.
        p.Key(Key.Up);
        Assert.Equal("E", p.FocusName);
        Assert.False(p.Field.Focused);
    }

    [Fact]
    public void A_slider_with_a_callback_moves_by_steps_and_a_bar_without_one_is_passed_over()
    {
        var h = new Harness();
        using var _ = h;
        Slider volume = null!, bar = null!;
        var heard = new List<float>();
        h.Build(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Stretch();
            // Comes first in reading order, so Tab would land here if a slider without a callback
            // could take the focus.
            bar = Rect(w, "Bar", canvas.Transform, new Vector2(100f, 100f)).AddComponent<Slider>();
            volume = Rect(w, "Volume", canvas.Transform, new Vector2(100f, 400f)).AddComponent<Slider>();
            volume.MaxValue = 100f;
            volume.Value = 90f;
            volume.Step = 20f;
            // Attached after the value is set, so nothing from the setup can be among the values
            // heard.
            volume.OnValueChanged = heard.Add;
        });
        h.PressKey(Key.Tab);
        h.Step();
        Assert.Same(volume, h.World.UI.FocusedControl);
        foreach (var k in new[] { Key.Right, Key.Right, Key.Left })
        {
            h.PressKey(k);
            h.Step();
        }
        // From 90 the first Right would give 110 and is held to 100. The second changes nothing
        // and is not heard. Left then goes down a full step to 80.
        Assert.Equal([100f, 80f], heard);
        Assert.False(h.World.UI.CanFocus(bar));
    }

    [Fact]
    public void A_list_scrolls_to_the_focused_row_and_a_list_of_labels_scrolls_by_the_arrows()
    {
        var h = new Harness();
        using var _ = h;
        ScrollView rows = null!, labels = null!;
        var buttons = new List<Button>();
        h.Build(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UIRect>().Stretch();
            rows = List(w, canvas.Transform, "Rows", 100f, o => buttons.Add(o.AddComponent<Button>()));
            labels = List(w, canvas.Transform, "Labels", 1000f, o => o.AddComponent<Text>().Value = o.Name);
        });
        h.Step();
        h.World.UI.FocusControl(buttons[0]);
        // Seven rows down, the row spans 770 to 870 of the content, while the view shows 400. It
        // can be inside only if the list has scrolled along by at least 470.
        for (var i = 0; i < 7; i++)
        {
            h.PressKey(Key.Down);
            h.Step();
        }
        Assert.Same(buttons[7], h.World.UI.FocusedControl);
        var row = buttons[7].GetComponent<UIRect>()!.ScreenRect;
        var view = rows.GetComponent<UIRect>()!.ScreenRect;
        Assert.InRange(row.Bottom, view.Y, view.Bottom + 0.5f);

        // The labels cannot take the focus, so the list itself does, and the arrows then scroll it
        // instead of moving on.
        h.PressKey(Key.Right);
        h.Step();
        Assert.Same(labels, h.World.UI.FocusedControl);
        h.PressKey(Key.Down);
        h.Step();
        Assert.Equal(labels.WheelStep, labels.Offset);
    }

    // A view 400 high over ten rows of 100 with 10 between.
    private static ScrollView List(World w, Transform parent, string name, float x, Action<GameObject> fill)
    {
        var view = Rect(w, name, parent, new Vector2(x, 100f), new Vector2(600f, 400f));
        var scroll = view.AddComponent<ScrollView>();
        var content = w.CreateObject("Content", view.Transform);
        // Ten rows of 100 and nine gaps of 10 need 1090, so the content is far taller than the
        // view and has room to scroll.
        scroll.Content = content.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(600f, 1100f));
        content.AddComponent<VerticalList>();
        for (var i = 0; i < 10; i++)
        {
            var row = Rect(w, name + i, content.Transform, Vector2.Zero, new Vector2(600f, 100f));
            fill(row);
        }
        return scroll;
    }
}
