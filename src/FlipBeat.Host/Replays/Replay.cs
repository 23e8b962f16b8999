using FlipBeat.Engine;

namespace FlipBeat.Host.Replays;

/// <summary>
/// What drove one run of a level: the level (by the hash of its record), the game's version, the random seed
/// and clocks the level opened with, the time of every frame fed to the world, and the input of the steps
/// where it changed. Played through the frame driver from the same start it makes the same run.
/// </summary>
public sealed class Replay
{
    public required string GameVersion { get; init; }

    /// <summary>The level's scene name, as the game shows it.</summary>
    public required string LevelName { get; init; }

    /// <summary>SHA-256 of the level record's written form.</summary>
    public required byte[] LevelHash { get; init; }

    /// <summary>The written level record, for a level the other side may not have; null for shipped levels.</summary>
    public string? LevelRecord { get; init; }

    public required int Seed { get; init; }

    /// <summary>The world's clocks as the level opened.</summary>
    public required WorldClocks Clocks { get; init; }

    /// <summary>Steps of the first frame that ran before the level opened (in that frame, it opened after them).</summary>
    public int FirstFrameSkip { get; init; }

    /// <summary>The first frame time of the grid (see <see cref="Driver.FrameGrid"/>).</summary>
    public required double GridBase { get; init; }

    /// <summary>Each frame's time, in grid ticks from <see cref="GridBase"/>.</summary>
    public required long[] FrameTicks { get; init; }

    /// <summary>The input changes, by step (counted from the level's first step), in order.</summary>
    public required ReplayInput[] Inputs { get; init; }

    public int Frames => FrameTicks.Length;

    /// <summary>The frame times fed to the world, in seconds.</summary>
    public double FrameSeconds(int frame) => Driver.FrameGrid.At(GridBase, FrameTicks[frame]);
}
