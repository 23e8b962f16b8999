/*
 * Turns a note name such as F#3 into a MIDI number: ToMidi reads the letter through PitchClass,
 * then one optional accidental, then the octave, and throws FormatException on malformed text.
 */
namespace FlipBeat.Game.Content;

/// <summary>Note names in scientific pitch: C4 is MIDI 60, A4 is 69.</summary>
public static class NoteName
{
    public static int PitchClass(char letter) => letter switch
    {
        'C' => 0,
        'D' => 2,
        'E' => 4,
        'F' => 5,
        'G' => 7,
        'A' => 9,
        'B' => 11,
        _ => throw new FormatException($"'{letter}' is not a note letter"),
    };

    public static int ToMidi(string name)
    {
        if (name.Length < 2)
        {
            throw new FormatException($"'{name}' is not a note name");
        }
        var pc = PitchClass(name[0]);
        var i = 1;
        if (name[i] == '#')
        {
            pc++;
            i++;
        }
        else if (name[i] == 'b')
        {
            pc--;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), out var octave))
        {
            throw new FormatException($"'{name}' has no octave");
        }
        // The accidental is not wrapped, so it may cross an octave: Cb4 gives 60 - 1 = 59.
        return (octave + 1) * 12 + pc;
    }
}
