/*
 * Wraps the song records' constructors in short factory methods and supplies shared drum patterns.
 * Layers name their pattern as text, and SongDefinition.PatternSteps takes the first match or
 * throws, so a song using these drums must include them in its Patterns.
 */
namespace FlipBeat.Game.Content;

/// <summary>Short helpers so the song files read like a track sheet.</summary>
public static class SongBuilder
{
    public static SongLayer L(Instrument instrument, string pattern, float gain = 1f, int from = 0, int bars = 0, int transpose = 0) =>
        new(instrument, pattern, gain, from, bars, transpose);

    /// <summary>
    /// Leaves SweepFrom and SweepTo at 0; a section that sweeps needs them set on the result using
    /// a with expression.
    /// </summary>
    public static SongSection S(string name, SectionKind kind, int bars, string chords, params SongLayer[] layers) =>
        new(name, kind, bars, chords, layers);

    public static SongPattern P(string name, string steps) => new(name, steps);

    /// <summary>Drum patterns every song draws from.</summary>
    public static IEnumerable<SongPattern> Drums() =>
    [
        P("kick4", "x...x...x...x..."),
        P("kickHalf", "x.......x......."),
        P("kickPush", "x...x...x...x.x."),
        P("kickDrop", "X...x...X...x..."),
        P("back", "....x.......x..."),
        P("hatOff", "..x...x...x...x."),
        P("hat16", "xoxoxoxoxoxoxoxo"),
        P("hat8", "x.x.x.x.x.x.x.x."),
        P("openOff", "..x...x...x...x."),
        P("roll", "....x.......x... ....x.......x.x. x...x...x...x... x.x.x.x.xxxxXXXX"),
        P("hit", "X..............."),
        P("padWhole", "x---------------"),
        P("padHalf", "x-------x-------"),
        P("riser", "x"),
    ];
}
