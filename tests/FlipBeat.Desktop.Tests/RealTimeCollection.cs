namespace FlipBeat.Desktop.Tests;

/// <summary>
/// Tests that play the game in real time (sound captured at a device's pace, taps sent by the clock): they run
/// one class at a time and beside nothing else, so a starved machine does not stand in for a late game.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "real time";

    // Lets a run take the real-time tests alone: dotnet test --filter "Timing=RealTime".
    public const string Trait = "Timing";
    public const string TraitValue = "RealTime";
}
