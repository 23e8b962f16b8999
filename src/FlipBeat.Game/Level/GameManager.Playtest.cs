namespace FlipBeat.Game;

// A playtest from the editor: the run starts part-way in, in the state a run from the start has there.
public sealed partial class GameManager
{
    /// <summary>Goes on from <paramref name="state"/> at once, as a practice run goes on from its checkpoint; counts no respawn.</summary>
    public void PlayFrom(RunCheckpoint state)
    {
        beatsRoutine.Stop();
        GoOnFrom(state);
        respawns = 0;
    }
}
