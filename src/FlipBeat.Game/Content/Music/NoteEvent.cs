namespace FlipBeat.Game.Content;

/// <summary>
/// One played note: when it starts and how long the key is held, in seconds from the first bar.
/// Chords carry their tones in <see cref="Notes"/>; drums ignore the pitch.
/// </summary>
public sealed record NoteEvent(Instrument Instrument, float Start, float Gate, float Note, float Velocity, int Index)
{
    public float[] Notes { get; init; } = [];
}
