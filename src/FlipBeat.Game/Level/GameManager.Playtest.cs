using FlipBeat.Engine;

namespace FlipBeat.Game;

// A playtest from the editor: the run starts part-way in, in the state a run from the start has there, banks
// and posts nothing, and its end (a death or the portal) goes back to the editor.
public sealed partial class GameManager
{
    /// <summary>Seconds from a playtest's fatal contact to the editor.</summary>
    public const float PlaytestDeathDelay = 1.2f;

    /// <summary>Seconds from a playtest's victory to the editor.</summary>
    public const float PlaytestVictoryDelay = 2f;

    /// <summary>A run played from the editor: no coins, stars, bests, attempts, scores or challenges.</summary>
    public bool playtest;

    /// <summary>Where the end of a playtest goes.</summary>
    public string playtestReturn = "";

    /// <summary>Nothing of this run goes into the save or to the leaderboard.</summary>
    public bool KeepsNothing => practice || playtest;

    /// <summary>Goes on from <paramref name="state"/> at once, as a practice run goes on from its checkpoint; counts no respawn.</summary>
    public void PlayFrom(RunCheckpoint state)
    {
        beatsRoutine.Stop();
        GoOnFrom(state);
        respawns = 0;
    }

    private IEnumerator<Wait> PlaytestDeath()
    {
        canSpawn = false;
        playerIsDead = true;
        if (audioA.IsAlive())
        {
            audioA.Stop();
        }
        return Delayed<GameManager>.Call(PlaytestDeathDelay, this, static g => g.BackToEditor());
    }

    private IEnumerator<Wait> PlaytestVictory() => Delayed<GameManager>.Call(PlaytestVictoryDelay, this, static g => g.BackToEditor());

    private void BackToEditor()
    {
        Time.TimeScale = 1f;
        World.LoadScene(playtestReturn);
    }
}
