using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Replays;
using FlipBeat.Host.Testing;

namespace FlipBeat.Host.Tests.Replays;

/// <summary>
/// A world nobody sees leaves out what only shows (its decor is kept as numbers, its obstacles are copied without
/// their glows, spikes, sprites and bursts, the pickups without their pictures): played from the same replay, it
/// makes the same random draws in the same steps as the drawn world, and keeps the rules' colliders and score.
/// </summary>
[Collection("Game worlds")]
public class UnseenWorldTests(GameContent content) : IClassFixture<GameContent>
{
    // Every level, won and lost, and runs of other seeds (other gaps between the decor pieces, other walls).
    public static TheoryData<string, float?, int> Runs => new()
    {
        { "First Flight", null, 5 },
        { "Overdrive", null, 5 },
        { "Neon Drive", 30f, 5 },
        { "Midnight Circuit", null, 5 },
        { "Midnight Circuit", 45f, 23 },
        { "Neon Drive", null, 101 },
        { "Overdrive", 70f, 7 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_drawn_and_an_undrawn_world_of_one_replay_stay_the_same_step_for_step(string level, float? dieAt, int seed)
    {
        using var run = new RecordedRun(content.Game, seed, dieAt: dieAt);
        run.World.OpenSceneNow(level);
        var replay = run.PlayUntilScored();
        using var drawn = new Played(content.Game, replay, undrawn: false);
        using var unseen = new Played(content.Game, replay, undrawn: true);

        var (drawnParts, unseenParts) = (0, 0);
        for (var frame = 0; !drawn.Done; frame++)
        {
            drawn.Frame();
            unseen.Frame();
            drawnParts = Math.Max(drawnParts, drawn.ShowOnlyParts);
            unseenParts = Math.Max(unseenParts, unseen.ShowOnlyParts);
            Assert.True(drawn.Draws.SequenceEqual(unseen.Draws), $"the draws part at frame {frame} ({drawn.Draws.Count} and {unseen.Draws.Count} so far)");
            Assert.Equal(drawn.Colliders(), unseen.Colliders());
            Assert.Equal(drawn.Score, unseen.Score);
        }
        Assert.True(unseen.Done);
        Assert.Equal(run.Board.Added.Single().Score, unseen.Sent);
        Assert.Equal(drawn.Sent, unseen.Sent);
        // The skips were taken: the drawn world copied decor pieces and parts that only show, the unseen one none.
        Assert.True(drawnParts > 0);
        Assert.Equal(0, unseenParts);
    }

    /// <summary>A replay played through the driver in a world of its own, as the simulator plays one, with its draws logged.</summary>
    private sealed class Played : IDisposable
    {
        private readonly World _world;
        private readonly FrameDriver _driver;
        private readonly ReplayPlayer _player;
        private readonly Catcher _board = new();

        public Played(GameScenes game, Replay replay, bool undrawn)
        {
            var level = game.Levels.Levels.Single(l => l.sceneName == replay.LevelName);
            var random = new RunRandom(replay.Seed);
            var store = new MemoryStore();
            store.SetString(SaveKeys.SavedName, RecordedRun.Player);
            var services = new Services
            {
                Store = store,
                Random = new Logged(random, Draws),
                Log = new RecordingLog(),
                Browser = new RecordingBrowser(),
                Leaderboard = _board,
                BannerAds = new RecordingAds(),
                FullScreenAds = new RecordingAds(),
                LocalNow = static () => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local),
            };
            var scenes = new SceneRegistry().Add(MenuScene.SceneName, static _ => { }).Add(level.sceneName, w => LevelScene.Build(w, level));
            _world = new World(services, scenes, game.Assets.Copy());
            _world.Drawing.Undrawn = undrawn;
            _world.ReusesCopies = undrawn;
            _player = new ReplayPlayer(replay, 1, random);
            _driver = new FrameDriver { Playback = _player, Timed = false };
        }

        public List<float> Draws { get; } = new();

        public bool Done => _player.Done;

        public int Sent => _board.Score;

        public float Score
        {
            get
            {
                _world.MakeCurrent();
                return GameManager.instance?.score ?? -1f;
            }
        }

        /// <summary>Copies made only to be seen: decor pieces, the obstacles' glows and spikes, the stars' bursts, the pickups' pictures.</summary>
        public int ShowOnlyParts => _world.Objects.Count(static o => !o.IsTemplate && !o.IsDestroyed
            && (o.GetComponent<SizeBeat>() is not null || o.Name is "Glow" or "Spikes" or "Spikes2" || o.Name.StartsWith("StarBurst", StringComparison.Ordinal)
                || ((o.Tag is "Coin" or "Enemy" || o.Name.StartsWith("Star", StringComparison.Ordinal)) && o.GetComponent<SpriteRenderer>() is not null)));

        public void Frame() => _driver.Frame(_world, default);

        /// <summary>The live colliders the rules meet, where they are, in an order that does not depend on which copies were made again.</summary>
        public List<(string Tag, Vector2 Center, bool Trigger)> Colliders()
        {
            _world.MakeCurrent();
            var found = new List<(string Tag, Vector2 Center, bool Trigger)>();
            foreach (var c in _world.Physics.Colliders)
            {
                if (!c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy)
                {
                    found.Add((c.GameObject.Tag, c.WorldCenter, c.IsTrigger));
                }
            }
            found.Sort(static (a, b) => (a.Center.X, a.Center.Y, a.Tag).CompareTo((b.Center.X, b.Center.Y, b.Tag)));
            return found;
        }

        public void Dispose() => _world.Dispose();
    }

    private sealed class Logged(IRandomSource inner, List<float> draws) : IRandomSource
    {
        public int Range(int min, int max)
        {
            var value = inner.Range(min, max);
            draws.Add(value);
            return value;
        }

        public float Range(float min, float max)
        {
            var value = inner.Range(min, max);
            draws.Add(value);
            return value;
        }
    }

    private sealed class Catcher : ILeaderboardClient
    {
        public int Score { get; private set; } = -1;

        public void AddScore(string playerName, int score) => Score = score;

        public IReadOnlyList<LeaderboardRecord> List() => [];
    }
}
