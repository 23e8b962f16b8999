using FlipBeat.Engine;

namespace FlipBeat.Game.Scenes;

/// <summary>How the level being played stands, for the host's summary and for bots: won, lost, or still going.</summary>
public static class RunOutcome
{
    public const string Victory = "victory";
    public const string Death = "death";
    public const string None = "none";

    /// <summary>The outcome of the current level's run; null when no level is open.</summary>
    public static string? Current()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive())
        {
            return null;
        }
        if (gm.victoryGO.IsAlive() && gm.victoryGO.ActiveSelf)
        {
            return Victory;
        }
        var player = gm.player;
        return player.IsAlive() && player.dead ? Death : None;
    }

    /// <summary>The current run's distance in whole metres, as the score label shows it.</summary>
    public static int Distance()
    {
        var gm = GameManager.instance;
        return gm.IsAlive() ? Maths.RoundToInt(gm.score) : 0;
    }
}
