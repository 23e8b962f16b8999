namespace FlipBeat.Game.Content;

/// <summary>A chord from its name, such as Am, F, Cmaj7, Em7, Gsus4, Bb or F#m.</summary>
public sealed record Chord(int Root, int[] Intervals)
{
    private static readonly (string Suffix, int[] Intervals)[] s_qualities =
    [
        ("madd9", [0, 3, 7, 14]),
        ("maj7", [0, 4, 7, 11]),
        ("add9", [0, 4, 7, 14]),
        ("sus2", [0, 2, 7]),
        ("sus4", [0, 5, 7]),
        ("m7", [0, 3, 7, 10]),
        ("m9", [0, 3, 7, 10, 14]),
        ("7", [0, 4, 7, 10]),
        ("m", [0, 3, 7]),
        ("", [0, 4, 7]),
    ];

    public static Chord Parse(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new FormatException("empty chord name");
        }
        var root = NoteName.PitchClass(name[0]);
        var rest = name.AsSpan(1);
        if (rest.Length > 0 && (rest[0] == '#' || rest[0] == 'b'))
        {
            root += rest[0] == '#' ? 1 : -1;
            rest = rest[1..];
        }
        foreach (var (suffix, intervals) in s_qualities)
        {
            if (rest.SequenceEqual(suffix))
            {
                return new Chord((root + 12) % 12, intervals);
            }
        }
        throw new FormatException($"unknown chord '{name}'");
    }

    /// <summary>The chord's tones upward from the first root at or above <paramref name="lowest"/>.</summary>
    public float[] Voice(int lowest)
    {
        var root = lowest + ((Root - lowest) % 12 + 12) % 12;
        var notes = new float[Intervals.Length];
        for (var i = 0; i < Intervals.Length; i++)
        {
            notes[i] = root + Intervals[i];
        }
        return notes;
    }

    /// <summary>The n-th chord tone counting upward from the voiced root, across octaves.</summary>
    public float Tone(int lowest, int n)
    {
        var voiced = Voice(lowest);
        var count = Math.Min(voiced.Length, 4);
        return voiced[n % count] + 12 * (n / count);
    }

    /// <summary>The root of this chord in the octave starting at <paramref name="lowest"/>.</summary>
    public int RootAtOrAbove(int lowest) => lowest + ((Root - lowest) % 12 + 12) % 12;
}
