/*
 * Builds the set of engine services for an unattended run. The seed overload wraps its number in a
 * RunRandom and passes it to the other overload, which creates a new memory store for each call
 * and points the log, browser and ad services at one shared object that does nothing. The player
 * name, random source and leaderboard are the caller's.
 */
using FlipBeat.Engine;

namespace FlipBeat.Host.Replays;

/// <summary>The services of a run played where nobody watches: no ads, no browser, no log, a store in memory.</summary>
internal static class QuietServices
{
    public static Services For(string playerName, int seed, ILeaderboardClient leaderboard) =>
        For(playerName, new RunRandom(seed), leaderboard);

    public static Services For(string playerName, IRandomSource random, ILeaderboardClient leaderboard)
    {
        var store = new MemoryStore();
        // Saved under the game's own key, so code that looks up the saved name finds this one.
        store.SetString(FlipBeat.Game.SaveKeys.SavedName, playerName);
        // The clock always gives the same moment, so local time cannot make two runs differ.
        return new Services
        {
            Store = store,
            Random = random,
            Log = Silent.Instance,
            Browser = Silent.Instance,
            Leaderboard = leaderboard,
            BannerAds = Silent.Instance,
            FullScreenAds = Silent.Instance,
            LocalNow = static () => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local),
        };
    }

    /// <summary>
    /// Keeps no state, which is why one instance can serve four interfaces and many runs.
    /// </summary>
    private sealed class Silent : ILog, IBrowserOpener, IBannerAds, IFullScreenAds
    {
        public static readonly Silent Instance = new();

        public void Write(string line)
        {
        }

        public void Open(string address)
        {
        }

        public BannerHandle Create(string unitId, int width, int height, BannerPosition position) => new(0, unitId, width, height, position);

        public void Load(BannerHandle banner)
        {
        }

        public void Show(BannerHandle banner)
        {
        }

        public void Hide(BannerHandle banner)
        {
        }

        public void Initialize(string gameId, bool testMode)
        {
        }

        /// <summary>
        /// Stays false even after Initialize, since no ad is ever fetched.
        /// </summary>
        public bool IsReady() => false;

        public void Show()
        {
        }
    }
}
