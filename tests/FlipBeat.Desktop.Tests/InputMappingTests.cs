/*
 * Plays key presses, held keys, clicks and pad states into a level and reads the effect from the
 * runner's height or the time scale. A test opens a level with Level, wraps it in one Reader and
 * calls Frame once per game frame, with Idle supplying the releases and the frames an effect needs
 * to show. The last two tests leave the level out and compare the keys a PadMapper puts into each
 * snapshot; State and Keys translate between their strings and the input types.
 */
using System.Numerics;
using FlipBeat.Desktop.Input;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Desktop.Tests;

/// <summary>
/// What the window's reader makes of the play keys and of a pad, fed into a level as the window feeds it: the key
/// queue and held keys through the play-key taps and the pointer merger, a pad's frames through its mapper.
/// Headless: no window, no pad.
/// </summary>
public class InputMappingTests
{
    /// <summary>The reader's part of a frame: keys pressed this frame, keys held, the pad, the mouse.</summary>
    private sealed class Reader(Harness h)
    {
        /// <summary>
        /// These live as long as the Reader because a press is told from a hold by the frames
        /// before it; a fresh set per frame would turn a held button into a new press each time.
        /// </summary>
        private readonly PlayKeyTaps _taps = new();
        private readonly PointerMerger _pointer = new();
        private readonly PadMapper _pad = new();

        public void Frame(Key[] pressed, ulong held = 0, PadState pad = default, bool click = false)
        {
            h.Step((World w, ref InputSnapshot snap) =>
            {
                // Starts from an empty snapshot, so the level gets only the input given to this
                // frame.
                snap = default;
                // Taken from the world each frame, before the presses are passed on, so a key is
                // judged by the current binding.
                _taps.Keys = w.Input.PointerKeys;
                foreach (var k in pressed)
                {
                    // A key goes two ways: into the snapshot as a key, and to the taps, which may
                    // turn it into a pointer press.
                    snap.SetKeyDown(k);
                    _taps.KeyPressed(k);
                }
                // Has to come after the snapshot is cleared, since it writes the pad's keys there,
                // and before TapHeld is read below.
                if (_pad.Read(pad, 1f / 60f, ref snap))
                {
                    _taps.PadPressed();
                }
                var (p, down, again, _) = _taps.Read(held, _pad.TapHeld, typing: false);
                _pointer.Apply(ref snap, new Vector2(960f, 540f), click, false, p, down, again);
            });
        }

        public void Idle(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // No keys, nothing held and a default pad: to the mappers this is a release of
                // whatever the last frame held.
                Frame([]);
            }
        }
    }

    /// <summary>
    /// Opens the test level and lets 2.5 s pass, so a test begins with the run under way. An empty
    /// tapKey leaves no key bound. A dropTime of 0 keeps the setup's own flight times; 3 sets
    /// flight from 3 to 33.
    /// </summary>
    private static Harness Level(string tapKey = "", float dropTime = 0f)
    {
        var h = new Harness(TestLevel.Registry(() =>
        {
            var s = TestLevel.Setup();
            s.spawnPipes = new();
            s.speedUp = new();
            s.beats = new();
            s.bass = new();
            if (dropTime > 0f)
            {
                s.waitSongTime = 1f;
                s.dropTime = dropTime;
                s.playerFlyEnd = dropTime + 30f;
            }
            return s;
        }));
        // The settings are stored before the scene opens, so the level starts with them, the tap
        // key included.
        h.Store.SetString(SaveKeys.SavedName, "Tester");
        h.Store.SetString(SaveKeys.Music, SaveKeys.On);
        h.Store.SetString(SaveKeys.SFX, SaveKeys.On);
        h.Store.SetString(SaveKeys.TapKey, tapKey);
        h.Open(TestLevel.Name);
        h.RunSeconds(2.5f);
        return h;
    }

    /// <summary>
    /// The runner's side is the sign of its height, so a flip shows as a change of this value. It
    /// needs an open level with a player in it.
    /// </summary>
    private static bool OnTop => PlayerController.instance!.Transform.Position.Y > 0f;

    [Fact]
    public void A_rebound_tap_key_flips_the_runner_and_the_old_keys_no_longer_do_but_the_mouse_always_does()
    {
        using var h = Level(tapKey: "X");
        var read = new Reader(h);
        Assert.False(OnTop);
        // Key.X is down and held for this one frame; the idle frames release it and give the flip
        // time to show.
        read.Frame([Key.X], held: InputState.Bit(Key.X));
        read.Idle(2);
        Assert.True(OnTop);

        foreach (var old in new[] { Key.Space, Key.Up, Key.W })
        {
            read.Frame([old], held: InputState.Bit(old));
            read.Idle(2);
            Assert.True(OnTop);
        }
        read.Frame([], click: true);
        read.Idle(2);
        Assert.False(OnTop);
    }

    [Fact]
    public void With_no_key_bound_Space_Up_and_W_tap_as_before()
    {
        using var h = Level();
        var read = new Reader(h);
        var top = OnTop;
        foreach (var key in new[] { Key.Space, Key.Up, Key.W })
        {
            // Pressed with nothing in the held mask, so the press alone must be enough to tap.
            read.Frame([key]);
            read.Idle(2);
            Assert.NotEqual(top, OnTop);
            // Each key starts from where the last one left the runner, so a key that does nothing
            // cannot hide behind another's flip.
            top = OnTop;
        }
        read.Frame([Key.X]);
        read.Idle(2);
        Assert.Equal(top, OnTop);
    }

    [Theory]
    [InlineData(PadButtons.South)]
    [InlineData(PadButtons.East)]
    [InlineData(PadButtons.West)]
    [InlineData(PadButtons.North)]
    [InlineData(PadButtons.LeftShoulder)]
    [InlineData(PadButtons.RightTrigger)]
    public void Any_face_button_shoulder_or_trigger_of_a_pad_flips_the_runner(PadButtons button)
    {
        using var h = Level();
        var read = new Reader(h);
        read.Frame([], pad: new PadState(button, Vector2.Zero));
        read.Idle(2);
        Assert.True(OnTop);
    }

    [Fact]
    public void A_held_pad_button_climbs_the_airplane_and_letting_go_sinks_it()
    {
        using var h = Level(dropTime: 3f);
        var read = new Reader(h);
        // At 60 frames a second this is 1.5 s on top of the 2.5 s spent in Level, which takes the
        // run to about 4 s, past the drop at 3 s.
        read.Idle(90);
        var plane = PlayerController.instance!;
        Assert.True(plane.flying);
        var start = plane.Transform.Position.Y;
        var held = new PadState(PadButtons.RightTrigger, Vector2.Zero);
        for (var i = 0; i < 30; i++)
        {
            // The same state is sent for 30 frames, so it is one press and then a hold; the climb
            // has to come from the hold.
            read.Frame([], pad: held);
        }
        var high = plane.Transform.Position.Y;
        Assert.True(high > start + 0.5f, $"climbed from {start} to {high}");
        // It coasts up a little, then falls.
        read.Idle(120);
        Assert.True(plane.Transform.Position.Y < high - 0.5f, $"sank from {high} to {plane.Transform.Position.Y}");
    }

    [Fact]
    public void Start_pauses_and_resumes_the_run_and_the_pads_back_button_leaves_the_pause_screen()
    {
        using var h = Level();
        var read = new Reader(h);
        var start = new PadState(PadButtons.Start, Vector2.Zero);
        read.Frame([], pad: start);
        // The idle frame releases Start; without it the next Start frame would be a continued
        // hold, not a second press.
        read.Idle(1);
        Assert.Equal(0f, h.World.Time.TimeScale);
        read.Frame([], pad: start);
        read.Idle(1);
        Assert.Equal(1f, h.World.Time.TimeScale);

        read.Frame([], pad: start);
        read.Idle(1);
        // Taken while paused, to compare with the side after resuming.
        var top = OnTop;
        // East is a tap button too: leaving the pause screen with it does not also flip the runner.
        read.Frame([], pad: new PadState(PadButtons.East, Vector2.Zero));
        read.Idle(2);
        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.Equal(top, OnTop);
    }

    [Theory]
    // The pad's buttons held over frames, and the keys of the snapshots they make, frame by frame.
    [InlineData("South", "Accept")]
    [InlineData("South,South,South", "Accept,,")]
    [InlineData("East", "Back")]
    [InlineData("Start", "Pause")]
    [InlineData("Up,,Up", "Up,,Up")]
    [InlineData("Down,Down", "Down,")]
    [InlineData("StickLeft,StickLeft,,StickRight", "Left,,,Right")]
    [InlineData("StickUp+Right", "Right+Up")]
    public void The_pads_frames_become_the_games_keys(string frames, string keys)
    {
        // One mapper reads all the frames of a row. Commas part the frames and a plus joins what
        // is held together, so "South,South,South" against "Accept,," means a key in the first
        // frame and none in the next two. Both strings need the same number of frames.
        var pad = new PadMapper();
        var expected = keys.Split(',');
        var given = frames.Split(',');
        for (var i = 0; i < given.Length; i++)
        {
            var snap = default(InputSnapshot);
            pad.Read(State(given[i]), 1f / 60f, ref snap);
            Assert.Equal(expected[i], Keys(snap));
        }
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause_then_steadily()
    {
        var pad = new PadMapper();
        var downs = new List<int>();
        for (var frame = 0; frame < 60; frame++)
        {
            // A new snapshot each frame, so a key found in it was put there by this frame's read
            // and is not left from an earlier one.
            var snap = default(InputSnapshot);
            pad.Read(new PadState(PadButtons.Down, Vector2.Zero), 1f / 60f, ref snap);
            if (snap.IsKeyDown(Key.Down))
            {
                downs.Add(frame);
            }
        }
        // The press, then at 0.4 s, then every 0.12 s.
        Assert.Equal([0, 23, 31, 38, 45, 52], downs);
    }

    /// <summary>
    /// Turns one frame's text into a pad state: "StickUp+Right" is the stick at (0, -0.9) with the
    /// Right button, and an empty text is a pad at rest. Up is negative Y. A part that is neither a
    /// stick word nor a PadButtons name throws, so a misspelt row fails.
    /// </summary>
    private static PadState State(string s)
    {
        var buttons = PadButtons.None;
        var stick = Vector2.Zero;
        foreach (var part in s.Split('+', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (part)
            {
                case "StickLeft":
                    stick.X = -0.9f;
                    break;
                case "StickRight":
                    stick.X = 0.9f;
                    break;
                case "StickUp":
                    stick.Y = -0.9f;
                    break;
                default:
                    buttons |= Enum.Parse<PadButtons>(part);
                    break;
            }
        }
        return new PadState(buttons, stick);
    }

    /// <summary>
    /// Lists the snapshot's keys in the order of the Key enum, not of pressing, which is why
    /// "StickUp+Right" is expected as "Right+Up". No key gives an empty string.
    /// </summary>
    private static string Keys(in InputSnapshot snap)
    {
        var names = new List<string>();
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (snap.IsKeyDown(k))
            {
                names.Add(k.ToString());
            }
        }
        return string.Join("+", names);
    }
}
