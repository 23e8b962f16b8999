using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>How far the saved progress is from an unfinished challenge, in the words its row shows.</summary>
public static class ChallengeProgress
{
    /// <param name="distanceKeys">The levels' best-distance keys: a distance challenge shows the best of them.</param>
    /// <param name="ranked">The leaderboard's list is a server's: offline no place can be held.</param>
    public static string Describe(Achievement a, IKeyValueStore store, IReadOnlyList<string> distanceKeys, bool ranked = true)
    {
        var goal = a.whatVariable;
        switch (a.type)
        {
            case AchievementType.Score:
                var best = 0;
                foreach (var key in distanceKeys)
                {
                    best = Math.Max(best, store.GetInt(key));
                }
                return $"Best {Math.Min(best, goal)} / {goal} m";
            case AchievementType.Coins:
                var coins = store.GetInt(SaveKeys.Coins);
                return a.operation == Operation.LessThan ? $"{coins} coins left" : $"{Math.Min(coins, goal)} / {goal} coins";
            case AchievementType.Stars:
                return $"{Math.Min(store.GetInt(SaveKeys.Stars), goal)} / {goal} stars";
            case AchievementType.HighscorePlace:
                var place = store.GetInt(SaveKeys.LeaderboardPlace);
                return !ranked ? "Online only" : place > 0 ? $"Now place {place}, needs {goal}" : "No place yet";
            case AchievementType.BoughtSkin:
                return "Not bought yet";
            default:
                return "Not yet";
        }
    }
}
