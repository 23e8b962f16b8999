/*
 * Checks the decor pieces that scroll past the runner: how they are spawned at random intervals,
 * kept to an upper or lower line, recycled at the left edge and pulsed on a beat. Decor.Template
 * builds the piece that both test classes clone, with a Move for the motion and a SizeBeat for
 * line, recycling and pulse. MiscManager spawns the clones, passes beats on to them and publishes
 * the two line heights in the static upV and downV. SizeBeat tests run without a spawner and
 * therefore set those heights themselves before creating a piece.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

/// <summary>A decor piece template: a pulsing part, a mover and the piece's own behaviour.</summary>
internal static class Decor
{
    /// <summary>
    /// A speed of 0 keeps a piece where a test puts it. The pulse acts on a child shape, so it
    /// scales the shape and not the piece's root.
    /// </summary>
    public static GameObject Template(World w, float moveSpeed = 0f, Vector3? restScale = null)
    {
        var t = w.CreateTemplate("Decor");
        var move = t.AddComponent<Move>();
        move.speed = moveSpeed;
        var piece = t.AddComponent<SizeBeat>();
        piece.beatSize = 2f;
        piece.LerpSpeed = 0.5f;
        piece.move = move;
        piece.beatThing = w.CreateObject("Shape", t.Transform).Transform;
        piece.beatThing.LocalScale = restScale ?? Vector3.One;
        return t;
    }
}

public class MiscManagerTests
{
    /// <summary>
    /// Places the two spawn points at heights 3 and -3, so a piece's height tells which one was
    /// used. The fields are set inside Build, before the spawner starts.
    /// </summary>
    internal static MiscManager Spawner(Harness h, int amount, GameObject? template = null, float timeBetween = 1f)
    {
        MiscManager? misc = null;
        h.Build(w =>
        {
            var up = w.CreateObject("Up");
            up.Transform.Position = new Vector3(8f, 3f, 0f);
            var down = w.CreateObject("Down");
            down.Transform.Position = new Vector3(8f, -3f, 0f);
            misc = w.CreateObject("Misc").AddComponent<MiscManager>();
            misc.up = up.Transform;
            misc.down = down.Transform;
            misc.timeBetween = timeBetween;
            misc.amount = amount;
            misc.bea = template ?? Decor.Template(w);
        });
        return misc!;
    }

    [Fact]
    public void Amount_two_spawns_exactly_three_pieces_apart_by_random_pauses()
    {
        var random = new RangeLog(seed: 7);
        using var h = new Harness(random: random);
        var misc = Spawner(h, 2);
        var spawnedAt = new List<float>();
        // Twenty seconds outlast three pauses of at most 4 s each, so a fourth piece would have
        // time to appear.
        for (var i = 0; i < 60 * 20; i++)
        {
            var before = misc.beats.Count;
            h.Step();
            if (misc.beats.Count != before)
            {
                spawnedAt.Add(h.World.Time.TimeSinceStart);
            }
        }
        Assert.Equal(3, misc.beats.Count);
        Assert.Equal(3, spawnedAt.Count);
        // A pause is drawn after the last spawn too, hence three draws for three pieces. The loop
        // below compares two, since no spawn follows the third.
        Assert.Equal(3, random.Floats.Count);
        for (var i = 0; i < 2; i++)
        {
            var (min, max, pause) = random.Floats[i];
            Assert.Equal((1f, 4f), (min, max));
            // The pause ends after one frame's handlers; the next spawn comes in the following frame.
            Assert.InRange(spawnedAt[i + 1] - spawnedAt[i], pause, pause + 2f / 60f + 1e-3f);
        }
    }

    [Fact]
    public void A_draw_of_1_spawns_on_the_upper_point_and_0_on_the_lower()
    {
        var random = new ScriptedRandom();
        // The whole numbers pick the points and the fractions are the pauses. The draw range is 0
        // up to but not including 2, so 0 and 1 are the possible sides.
        random.QueueInts(1, 0);
        random.QueueFloats(1f, 1f);
        using var h = new Harness(random: random);
        var misc = Spawner(h, 1);
        h.RunSeconds(3f);
        Assert.Equal(2, misc.beats.Count);
        Assert.Equal(new Vector3(8f, 3f, 0f), misc.beats[0].Transform.Position);
        Assert.Equal(new Vector3(8f, -3f, 0f), misc.beats[1].Transform.Position);
        Assert.Equal([(0, 2, 1), (0, 2, 0)], random.IntDraws);
    }

    /// <summary>
    /// An amount of n yields n + 1 pieces, so it takes -1 to get none.
    /// </summary>
    [Fact]
    public void A_negative_amount_spawns_nothing()
    {
        using var h = new Harness();
        var misc = Spawner(h, -1);
        h.RunSeconds(5f);
        Assert.Empty(misc.beats);
    }

    [Fact]
    public void A_bass_beat_pulses_every_live_piece_and_skips_removed_ones()
    {
        using var h = new Harness();
        var misc = Spawner(h, 2);
        h.RunSeconds(10f);
        Assert.Equal(3, misc.beats.Count);
        // The removed piece keeps its place in the list, as the count at the end shows, so the
        // beat has to pass over a dead entry.
        h.World.Destroy(misc.beats[1].GameObject);
        h.Step();
        misc.Beat();
        h.Step();
        // One frame covers half the way from 1 to the beat size of 2.
        Assert.Equal(1.5f, misc.beats[0].beatThing!.LocalScale.X, 5);
        Assert.Equal(1.5f, misc.beats[2].beatThing!.LocalScale.X, 5);
        Assert.Equal(3, misc.beats.Count);
    }

    [Fact]
    public void The_shared_line_heights_follow_moving_points_at_the_physics_step()
    {
        using var h = new Harness();
        var misc = Spawner(h, -1);
        // The heights are already there at creation, before any frame has run.
        Assert.Equal(new Vector3(8f, 3f, 0f), MiscManager.upV);
        Assert.Equal(new Vector3(8f, -3f, 0f), MiscManager.downV);
        misc.up!.Position = new Vector3(8f, 4f, 0f);
        misc.down!.Position = new Vector3(8f, -4f, 0f);
        // Two frames, because at 60 frames a second the first physics step falls in the second
        // one.
        h.Step(2);
        Assert.Equal(4f, MiscManager.upV.Y);
        Assert.Equal(-4f, MiscManager.downV.Y);
    }
}

public class SizeBeatTests
{
    private static SizeBeat Piece(Harness h, GameObject template, Vector3 at) =>
        h.World.Instantiate(template, at, 0f).GetComponent<SizeBeat>()!;

    // The world's shared line heights; set once its harness is made.
    private static void Lines()
    {
        // The two x values differ from each other and from the parking place at 12, so a position
        // identifies its source.
        MiscManager.upV = new Vector3(9f, 3f, 0f);
        MiscManager.downV = new Vector3(10f, -3f, 0f);
    }

    /// <summary>
    /// Past the edge the piece waits at x 12 with its motion off for the drawn 0.1 s. A side draw
    /// then places it: 1 takes the upper point turned by -180 degrees, 0 the lower point upright.
    /// </summary>
    [Theory]
    [InlineData(1, 9f, 3f, -180f)]
    [InlineData(0, 10f, -3f, 0f)]
    public void A_piece_past_the_left_edge_is_parked_then_placed_at_a_spawn_point(int side, float x, float y, float rotation)
    {
        var random = new ScriptedRandom();
        random.QueueFloats(0.1f);
        random.QueueInts(side);
        using var h = new Harness(random: random);
        Lines();
        var piece = Piece(h, Decor.Template(h.World, moveSpeed: 6f), new Vector3(-10.8f, -3f, 0f));
        // An odd angle, so the expected 0 for the lower side proves that the rotation is reset.
        piece.Transform.Rotation = 30f;
        h.Step();
        Assert.Equal(new Vector3(12f, -3f, 0f), piece.Transform.Position);
        Assert.False(piece.move!.canMove);
        // Just short of the 0.1 s pause, so the piece must still be parked.
        h.RunSeconds(0.08f);
        Assert.Equal(new Vector3(12f, -3f, 0f), piece.Transform.Position);
        Assert.True(h.RunUntil(() => piece.move.canMove, 0.05f));
        Assert.Equal(new Vector3(x, y, 0f), piece.Transform.Position);
        Assert.Equal(rotation, piece.Transform.Rotation);
        // Moving again, and recycled rather than destroyed from now on.
        h.RunSeconds(5f);
        // Five seconds at speed 6 cover 30 units, enough to cross the left edge again. Recycling
        // at -10.8 comes before the -12 at which a Move destroys its object.
        Assert.True(piece.IsAlive());
    }

    [Fact]
    public void A_piece_just_inside_the_left_edge_is_not_recycled()
    {
        using var h = new Harness();
        Lines();
        var piece = Piece(h, Decor.Template(h.World), new Vector3(-10.79f, -3f, 0f));
        h.Step(10);
        Assert.Equal(-10.79f, piece.Transform.Position.X);
        Assert.True(piece.move!.canMove);
    }

    /// <summary>
    /// A height has to be above 0 to count as upper. The x is left alone and the depth is flattened
    /// from 4 to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -3f)]
    [InlineData(-1f, -3f)]
    [InlineData(0.5f, 3f)]
    [InlineData(7f, 3f)]
    public void A_piece_keeps_to_its_line_and_on_the_centre_line_it_counts_as_lower(float y, float line)
    {
        using var h = new Harness();
        Lines();
        var piece = Piece(h, Decor.Template(h.World), new Vector3(2f, y, 4f));
        h.Step();
        Assert.Equal(new Vector3(2f, line, 0f), piece.Transform.Position);
    }

    [Fact]
    public void A_pulse_eases_to_the_beat_size_for_a_tenth_of_a_second_then_back_to_a_uniform_rest()
    {
        using var h = new Harness();
        Lines();
        // The uneven rest scale shows two things: it is left alone until the first pulse, and
        // after a pulse the shape settles at 1 on each axis, not at the template's scale.
        var piece = Piece(h, Decor.Template(h.World, restScale: new Vector3(1f, 3f, 1f)), new Vector3(2f, 3f, 0f));
        h.Step(5);
        Assert.Equal(new Vector3(1f, 3f, 1f), piece.beatThing!.LocalScale);
        piece.Beat();
        h.Step();
        // Half the way to 2 on each axis: 1 grows to 1.5 while 3 shrinks to 2.5.
        Assert.Equal(new Vector3(1.5f, 2.5f, 1.5f), piece.beatThing.LocalScale);
        h.RunSeconds(0.05f);
        // Three more halvings give 1.75, 1.875 and 1.9375.
        Assert.True(piece.beatThing.LocalScale.X > 1.9f);
        h.RunSeconds(1f);
        Assert.Equal(Vector3.One, piece.beatThing.LocalScale, new Vector3Within(1e-4f));
    }

    [Fact]
    public void A_pulse_within_a_tenth_of_a_second_of_another_is_cut_short_by_the_first_ones_end()
    {
        using var h = new Harness();
        Lines();
        var piece = Piece(h, Decor.Template(h.World), new Vector3(2f, 3f, 0f));
        h.Step();
        piece.Beat();
        h.Step(3);
        piece.Beat();
        var scales = new List<float>();
        // Six frames are a tenth of a second, the time an uncut pulse would keep growing, so a
        // fall within them shows the cut.
        for (var i = 0; i < 6; i++)
        {
            h.Step();
            scales.Add(piece.beatThing!.LocalScale.X);
        }
        // The first pulse's tenth of a second is up three frames into the second's, which is then cut short:
        // the scale turns back while the second would still hold it at its peak.
        Assert.True(scales[2] > scales[1]);
        Assert.True(scales[3] < scales[2]);
        Assert.True(scales[4] < scales[3]);
    }
}
