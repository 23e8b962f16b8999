using FlipBeat.Engine;

namespace FlipBeat.Host.Replays;

/// <summary>What the world was given at one of a run's steps, where it differs from what the step before left held.</summary>
public readonly record struct ReplayInput(long Step, InputSnapshot Input);
