/*
 * Creates the songs once, when the class is first used, and finds them by exact, case-sensitive
 * name, returning null for an unknown one.
 */
namespace FlipBeat.Game.Content;

/// <summary>The game's songs, by name.</summary>
public static class SongLibrary
{
    public static IReadOnlyList<SongDefinition> All { get; } = [NeonDriveSong.Create(), MidnightCircuitSong.Create(), OverdriveSong.Create(), FirstFlightSong.Create()];

    public static SongDefinition? Find(string name)
    {
        foreach (var s in All)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }
}
