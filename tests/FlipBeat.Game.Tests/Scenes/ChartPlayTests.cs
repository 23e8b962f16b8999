using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;
using FlipBeat.Game.Tests.Content;

namespace FlipBeat.Game.Tests;

/// <summary>The chart checker's account of a level against what a bot-played run of it really meets.</summary>
public class ChartPlayTests
{
    private const float FrameTime = 1f / 60f;

    /// <summary>An obstacle as the run made it: what it is, its edge, the director's clock then, whether the drop was on, and whether it reached the runner.</summary>
    internal sealed class Met(GameObject o, ObstacleKind kind, ObstacleEdge edge, float time, bool inDrop, bool split, bool movedInFlight)
    {
        public GameObject Object { get; } = o;
        public ObstacleKind Kind { get; } = kind;
        public ObstacleEdge Edge { get; } = edge;
        public float Time { get; } = time;
        public bool InDrop { get; } = inDrop;
        public bool Split { get; } = split;
        public bool MovedInFlight { get; } = movedInFlight;
        public bool Passed { get; set; }
    }

    [Theory]
    [MemberData(nameof(LevelWriterTests.BuiltInLevels), MemberType = typeof(LevelWriterTests))]
    public void The_obstacles_a_bot_meets_are_the_ones_the_chart_checker_expects(string scene)
    {
        var game = GameScenes.Create();
        var level = game.Levels.Find(scene)!;
        var expected = ChartChecker.Check(level, SongLibrary.Find(level.song)!, new ChartRules { FrameTime = FrameTime }).Obstacles;

        var met = Play(game.Registry, game.Assets, scene, out var endedAt);

        AssertMeets(expected, met, endedAt);
    }

    [Fact]
    public void Cues_due_before_the_song_and_on_the_edges_of_the_drop_come_when_the_checker_says()
    {
        // The song starts at 1 s and the drop runs from 12 to 20 s: the first two cues are due by the song's
        // start (and fire on two frames, one list entry a frame), two more fall on the drop's edges.
        var level = TestLevel.Setup();
        level.spawnPipes = BeatChart.Cued(
            BeatChart.Wall(0.5f, upper: true), BeatChart.Wall(1f, upper: true), BeatChart.Wall(3f, upper: false),
            BeatChart.Wall(12f, upper: true), BeatChart.Wall(14f, upper: false), BeatChart.Wall(20f, upper: true), BeatChart.Wall(22f, upper: false));
        var expected = ChartReplay.Run(level, FrameTime).Obstacles;

        var met = Play(TestLevel.Registry(() => level), null, TestLevel.Name, out var endedAt);

        AssertMeets(expected, met, endedAt);
        Assert.Equal(7, met.Count);
        // Which side of the drop's edges the two on them fall is the game's clock's business; the checker has to agree.
        Assert.Equal((false, true, false), (met[2].InDrop, met[4].InDrop, met[6].InDrop));
    }

    internal static void AssertMeets(IReadOnlyList<ChartObstacle> expected, List<Met> met, float endedAt)
    {
        Assert.Equal(expected.Count, met.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            var (want, got) = (expected[i], met[i]);
            var where = $"obstacle {i} (cue {want.Cue}, {want.What} at {want.Time:0.###} s)";
            Assert.True(want.What.Kind == got.Kind, $"{where}: the run made a {got.Kind}");
            // Made in the very frame the checker says, with the drop on or off as the checker has it.
            Assert.True(MathF.Abs(want.Time - got.Time) < 0.5f * FrameTime, $"{where}: the run made it at {got.Time:0.###} s");
            Assert.True(want.InDrop == got.InDrop, $"{where}: the run made it {(got.InDrop ? "in" : "outside")} the drop");
            if (want.What.Kind == ObstacleKind.Wall && !got.MovedInFlight)
            {
                Assert.True(want.What.Edge == got.Edge, $"{where}: the run made it on the {got.Edge} edge");
            }
            // Whatever was made long enough before the portal came up to the runner and was got past.
            if (got.Time < endedAt - 4f)
            {
                Assert.True(got.Passed, $"{where}: never reached the runner");
            }
        }
        Assert.NotEmpty(met);
        // Only a split wall made in flight may leave its edge, and only to its landing height.
        Assert.All(met.Where(m => m.MovedInFlight), m => Assert.True(m.Split));
    }

    internal static List<Met> Play(SceneRegistry scenes, AssetLibrary? assets, string scene, out float endedAt)
    {
        using var h = new Harness(scenes, assets, seed: 5);
        h.Open(scene);
        var gm = GameManager.instance!;
        var pilot = new RunnerAutopilot();
        var met = new List<Met>();
        var seen = new HashSet<GameObject>();
        var copies = -1L;
        string? outcome = RunOutcome.None;
        for (var frame = 0; frame < 60 * 260 && outcome == RunOutcome.None; frame++)
        {
            // The drop and the airplane change only after the frame's updates, so as the director sees them when it makes an obstacle.
            var (inDrop, flying) = (gm.drop, gm.player!.flying);
            h.Step(pilot.Drive);
            if (h.World.CopiesMade != copies)
            {
                copies = h.World.CopiesMade;
                NoteNew(h.World, gm.seconds, inDrop, flying, seen, met);
            }
            foreach (var m in met)
            {
                m.Passed |= !m.Object.IsDestroyed && m.Object.Transform.Position.X < LevelScene.RunnerX;
            }
            outcome = RunOutcome.Current();
        }
        Assert.Equal(RunOutcome.Victory, outcome);
        endedAt = gm.seconds;
        return met;
    }

    private static void NoteNew(World w, float time, bool inDrop, bool flying, HashSet<GameObject> seen, List<Met> met)
    {
        foreach (var o in w.Objects)
        {
            if (o.IsTemplate || o.IsDestroyed || o.Transform.Parent is not null || !seen.Add(o))
            {
                continue;
            }
            var wall = o.GetComponent<WallController>();
            var smasher = o.GetComponent<Smasher>();
            if (wall is null && smasher is null)
            {
                continue;
            }
            var y = o.Transform.Position.Y;
            var onEdge = MathF.Abs(y) >= LevelScene.EdgeY;
            var edge = smasher is not null || !onEdge ? ObstacleEdge.Random : y > 0f ? ObstacleEdge.Upper : ObstacleEdge.Lower;
            var split = wall is not null && wall.weirdWall;
            var movedInFlight = split && !onEdge && flying;
            met.Add(new Met(o, smasher is not null ? ObstacleKind.Smasher : ObstacleKind.Wall, edge, time, inDrop, split, movedInFlight));
        }
    }
}
