namespace FlipBeat.Engine;

/// <summary>Where no runs are kept: there is nothing to watch.</summary>
public sealed class NoReplays : IRunReplays
{
    public static readonly NoReplays Instance = new();

    public bool HasBest(string scene) => false;

    public void WatchBest(string scene)
    {
    }
}
