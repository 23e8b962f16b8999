namespace FlipBeat.Engine;

/// <summary>Runs the host keeps to be watched again: the best run of each level scene, played back by the host.</summary>
public interface IRunReplays
{
    bool HasBest(string scene);

    /// <summary>From the next frame on the host plays the run back; the menu opens again when it is over.</summary>
    void WatchBest(string scene);
}
