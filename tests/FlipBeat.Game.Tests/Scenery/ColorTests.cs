/*
 * Checks how a shared colour is chosen from a list, how graphics blend toward it, and how a beat
 * flashes an image's alpha. ColorManager keeps a fractional index, whichColor, that advances with
 * time or is pushed by a speed-up, and its current colour is what DropColo reads. ColorBeat does
 * not depend on that cycle and reacts to beats during the drop. Tests build a fresh Harness, place
 * a director where the drop matters, and step frame by frame, because the blends and holds are
 * counted in frames.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class ColorManagerTests
{
    private static readonly Color A = new(1f, 0f, 0f, 1f);
    private static readonly Color B = new(0f, 1f, 0f, 1f);
    private static readonly Color C = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The fields are filled inside Build, so they are in place when the component starts. Calling
    /// it without colours gives an empty list.
    /// </summary>
    private static ColorManager Cycle(Harness h, bool waitForDrop, float speed, params Color[] colors)
    {
        ColorManager? cycle = null;
        h.Build(w =>
        {
            cycle = w.CreateObject("Colours").AddComponent<ColorManager>();
            cycle.colors = [.. colors];
            cycle.colorSpeed = speed;
            cycle.WaitForDrop = waitForDrop;
            // A start value out of range, so a test can tell that creation resets the index to 0.
            cycle.whichColor = 5f;
        });
        return cycle!;
    }

    /// <summary>The colour of each frame, run together: (colour, number of frames in a row).</summary>
    private static List<(Color Colour, int Frames)> Runs(Harness h, ColorManager cycle, int frames)
    {
        // Steps before it samples, so the first entry describes the frame after the call. A result
        // of one entry means the colour never changed.
        var runs = new List<(Color, int)>();
        for (var i = 0; i < frames; i++)
        {
            h.Step();
            if (runs.Count > 0 && runs[^1].Item1 == cycle.color)
            {
                runs[^1] = (cycle.color, runs[^1].Item2 + 1);
            }
            else
            {
                runs.Add((cycle.color, 1));
            }
        }
        return runs;
    }

    [Fact]
    public void At_creation_it_publishes_itself_at_the_first_colour()
    {
        using var h = new Harness();
        var cycle = Cycle(h, true, 1f, B, C);
        Assert.Same(cycle, ColorManager.instance);
        Assert.Equal(0f, cycle.whichColor);
        Assert.Equal(B, cycle.color);
    }

    /// <summary>
    /// The index is rounded to the nearest colour. At speed 1 and 60 frames a second, A holds from
    /// 0 to 0.5, about 30 frames, and B from 0.5 to 1.5, about 60. Reaching C ends the cycle, so C
    /// is seen for one frame before the index restarts.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Cycling_holds_the_first_colour_half_a_step_each_middle_one_a_step_and_the_last_one_frame(bool waitForDrop, bool drop)
    {
        using var h = new Harness();
        if (drop)
        {
            Stand.Director(h.World).drop = true;
        }
        var cycle = Cycle(h, waitForDrop, 1f, A, B, C);
        var runs = Runs(h, cycle, 400);
        // Drop the first and last runs, which the test's window cuts.
        var whole = runs.GetRange(1, runs.Count - 2);
        // One cycle is about 91 frames, so 400 frames hold four. The minimum of nine runs keeps
        // the loop below from passing on too few.
        Assert.True(whole.Count >= 9);
        foreach (var (colour, frames) in whole)
        {
            if (colour == C)
            {
                Assert.Equal(1, frames);
            }
            else if (colour == B)
            {
                Assert.InRange(frames, 59, 61);
            }
            else
            {
                Assert.Equal(A, colour);
                // One frame of slack either way absorbs rounding in the summed frame times.
                Assert.InRange(frames, 29, 31);
            }
        }
    }

    [Fact]
    public void Cycling_stops_while_paused()
    {
        using var h = new Harness();
        var cycle = Cycle(h, false, 1f, A, B, C);
        // Moves the index away from 0 first, so a reset during the pause would show as well as an
        // advance.
        h.RunSeconds(1f);
        var held = cycle.whichColor;
        h.World.Time.TimeScale = 0f;
        h.Step(120);
        Assert.Equal(held, cycle.whichColor);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Waiting_for_the_drop_the_colour_moves_only_with_the_speed_ups(bool withDirector)
    {
        using var h = new Harness();
        if (withDirector)
        {
            Stand.Director(h.World);
        }
        var cycle = Cycle(h, true, 1f, A, B, C);
        var runs = Runs(h, cycle, 180);
        // Three seconds at speed 1 would run through the list more than once if the cycle were
        // moving.
        Assert.Equal([(A, 180)], runs);
        cycle.whichColor += 1f;
        h.Step();
        Assert.Equal(B, cycle.color);
        cycle.whichColor += 1f;
        h.Step();
        Assert.Equal(C, cycle.color);
        // Past the end of the list the colour holds.
        cycle.whichColor += 1f;
        h.RunSeconds(1f);
        Assert.Equal(C, cycle.color);
        // The last index is 2, so 3 shows that the index itself is neither clamped nor wrapped
        // while the colour holds.
        Assert.Equal(3f, cycle.whichColor);
    }

    [Fact]
    public void The_drop_starts_the_cycle_from_where_the_speed_ups_left_it()
    {
        using var h = new Harness();
        var director = Stand.Director(h.World);
        var cycle = Cycle(h, true, 1f, A, B, C, A, B);
        cycle.whichColor = 2f;
        h.Step();
        Assert.Equal(C, cycle.color);
        director.drop = true;
        // Starting from exactly 2, C holds until 2.5, which is half a step or about 30 frames. The
        // two colours after C give the cycle somewhere to go on to instead of restarting.
        var runs = Runs(h, cycle, 100);
        Assert.Equal(C, runs[0].Colour);
        Assert.InRange(runs[0].Frames, 29, 31);
        Assert.Equal(A, runs[1].Colour);
        director.drop = false;
        // After 100 frames the index is between colours, and with the drop over it must stay there
        // for another second.
        var held = cycle.color;
        Assert.Equal([(held, 60)], Runs(h, cycle, 60));
    }

    [Fact]
    public void A_speed_up_while_cycling_moves_the_colour_on_at_once()
    {
        using var h = new Harness();
        // At this speed A would hold for 5 s, so the change to B one frame later can only come
        // from the added step.
        var cycle = Cycle(h, false, 0.1f, A, B, C);
        h.Step();
        Assert.Equal(A, cycle.color);
        cycle.whichColor += 1f;
        h.Step();
        Assert.Equal(B, cycle.color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_single_colour_never_changes(bool waitForDrop)
    {
        using var h = new Harness();
        // With the drop on, both modes are free to cycle, so the list of one is what keeps the
        // colour still.
        Stand.Director(h.World).drop = true;
        var cycle = Cycle(h, waitForDrop, 3f, B);
        Assert.Equal([(B, 300)], Runs(h, cycle, 300));
    }

    [Fact]
    public void An_empty_list_leaves_the_colour_all_zero()
    {
        using var h = new Harness();
        var cycle = Cycle(h, false, 1f);
        h.RunSeconds(1f);
        Assert.Equal(default, cycle.color);
    }
}

public class DropColoTests
{
    private static readonly Color Scene = new(0.25f, 0.5f, 0.75f, 0.5f);

    /// <summary>
    /// A list of one keeps the target constant while the graphics blend, and lerp is the share of
    /// the distance covered per frame.
    /// </summary>
    private static ColorManager Cycle(World w, float lerp)
    {
        var cycle = w.CreateObject("Colours").AddComponent<ColorManager>();
        cycle.colors = [Scene];
        cycle.colorLerpSpeed = lerp;
        cycle.WaitForDrop = false;
        cycle.color = Scene;
        return cycle;
    }

    /// <summary>
    /// The order of preference is image, sprite, text, and the last argument is the index of the
    /// one expected to change. A factor of 1 reaches the target in a single frame.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 0)]
    [InlineData(false, true, true, 1)]
    [InlineData(false, false, true, 2)]
    public void Only_the_first_graphic_set_follows_the_colour(bool image, bool sprite, bool text, int changed)
    {
        using var h = new Harness();
        Cycle(h.World, 1f);
        var o = h.World.CreateObject("Graphic");
        var applier = o.AddComponent<DropColo>();
        applier.img = image ? o.AddComponent<Image>() : null;
        applier.coke = sprite ? o.AddComponent<SpriteRenderer>() : null;
        applier.notext = text ? o.AddComponent<Text>() : null;
        h.Step();
        // A graphic that is not set reads as white, the same as one left untouched, so one
        // comparison serves both.
        Color[] colours = [applier.img?.Color ?? Color.White, applier.coke?.Color ?? Color.White, applier.notext?.Color ?? Color.White];
        for (var i = 0; i < 3; i++)
        {
            // With the default offset the alpha comes out one more than the scene's.
            Assert.Equal(i == changed ? Scene with { A = 1.5f } : Color.White, colours[i]);
        }
    }

    /// <summary>
    /// The target is the scene colour plus the offset, (0.5, 0.5, 0.75, 0.5). Half the way there
    /// from all zero gives (0.25, 0.25, 0.375, 0.25).
    /// </summary>
    [Fact]
    public void It_blends_toward_the_colour_plus_its_offset_by_the_cycles_factor()
    {
        using var h = new Harness();
        Cycle(h.World, 0.5f);
        var o = h.World.CreateObject("Graphic");
        var applier = o.AddComponent<DropColo>();
        applier.Yuh = new Color(0.25f, 0f, 0f, 0f);
        applier.img = o.AddComponent<Image>();
        applier.img.Color = new Color(0f, 0f, 0f, 0f);
        h.Step();
        var c = applier.img.Color;
        Assert.Equal(new Color(0.25f, 0.25f, 0.375f, 0.25f), c);
    }

    [Fact]
    public void Without_a_colour_cycle_it_does_nothing()
    {
        using var h = new Harness();
        var o = h.World.CreateObject("Graphic");
        var applier = o.AddComponent<DropColo>();
        applier.img = o.AddComponent<Image>();
        h.Step(10);
        Assert.Equal(Color.White, applier.img.Color);
    }
}

public class ColorBeatTests
{
    /// <summary>
    /// The flash peaks at alpha 0.9, rests at 0.1 and covers half the remaining distance each
    /// frame.
    /// </summary>
    private static ColorBeat Flash(Harness h)
    {
        var o = h.World.CreateObject("Flash");
        var beat = o.AddComponent<ColorBeat>();
        beat.col = new Color(0.3f, 0.6f, 0.9f, 1f);
        beat.img = o.AddComponent<Image>();
        beat.beatSize = 0.9f;
        beat.idleA = 0.1f;
        beat.lerpSpeed = 0.5f;
        return beat;
    }

    [Fact]
    public void In_the_drop_a_beat_shows_its_full_alpha_and_then_halves_toward_idle()
    {
        using var h = new Harness();
        Stand.Director(h.World).drop = true;
        var flash = Flash(h);
        // Lets the alpha settle at idle, so the beat starts from a known value.
        h.Step(60);
        Assert.Equal(0.1f, flash.img!.Color.A, 4);
        flash.Beat();
        var alphas = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            h.Step();
            alphas.Add(flash.img.Color.A);
        }
        // The first frame shows the peak undamped. Then the distance to 0.1 halves: 0.8 gives 0.5,
        // 0.4 gives 0.3 and 0.2 gives 0.2.
        Assert.Equal([0.9f, 0.5f, 0.3f, 0.2f], alphas, new FloatWithin(1e-5f));
        Assert.Equal((0.3f, 0.6f, 0.9f), (flash.img.Color.R, flash.img.Color.G, flash.img.Color.B));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Outside_the_drop_a_beat_changes_nothing(bool withDirector)
    {
        using var h = new Harness();
        if (withDirector)
        {
            Stand.Director(h.World);
        }
        var flash = Flash(h);
        h.Step(60);
        flash.Beat();
        h.Step();
        Assert.Equal(0.1f, flash.img!.Color.A, 4);
    }
}

internal sealed class FloatWithin(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

    /// <summary>
    /// Values within the tolerance count as equal and must share a hash code, which a hash of the
    /// float itself would not guarantee.
    /// </summary>
    public int GetHashCode(float v) => 0;
}
