/*
 * Turns a song definition into a flat list of timed notes. Build walks the sections, parses their
 * chords and hands each layer to AddLayer, which repeats the layer's pattern over its bars. For
 * each step that starts a note, AddLayer works out time, length and chord, and MakeEvent turns the
 * token into pitch and velocity. Tokens an instrument does not know throw FormatException, so a
 * bad pattern stops the whole build.
 */
namespace FlipBeat.Game.Content;

/// <summary>Reads a song's sections and patterns and lays out every note it plays, in time order.</summary>
public static class Sequencer
{
    /// <summary>
    /// Lowest MIDI notes passed to the chord when it is voiced for each instrument; a layer's
    /// transpose is added afterwards and may go below them.
    /// </summary>
    private const int BassLowest = 28;
    private const int PadLowest = 52;
    private const int StabLowest = 60;
    private const int ArpLowest = 57;

    public static List<NoteEvent> Build(SongDefinition song)
    {
        var events = new List<NoteEvent>();
        var bar = 0;
        foreach (var section in song.Sections)
        {
            var chords = ParseChords(section);
            foreach (var layer in section.Layers)
            {
                var from = bar + Math.Clamp(layer.FromBar, 0, section.Bars);
                // A bar count of zero or less means up to the section's end. In an 8-bar section
                // from bar 4, both 0 and 6 give 4 bars.
                var bars = layer.Bars <= 0 ? section.Bars - layer.FromBar : Math.Min(layer.Bars, section.Bars - layer.FromBar);
                if (bars <= 0)
                {
                    continue;
                }
                AddLayer(song, layer, chords, bar, from, bars, events);
            }
            bar += section.Bars;
        }
        // List.Sort is not stable, so notes that start together are ordered by Index, which is
        // unique because it is the list's count when the note was added.
        events.Sort(static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Index.CompareTo(b.Index));
        return events;
    }

    private static Chord[] ParseChords(SongSection section)
    {
        var names = section.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // A section without chords gets C, which also keeps the chord lookup from dividing by
        // zero.
        if (names.Length == 0)
        {
            names = ["C"];
        }
        var chords = new Chord[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            chords[i] = Chord.Parse(names[i]);
        }
        return chords;
    }

    private static void AddLayer(SongDefinition song, SongLayer layer, Chord[] chords, int sectionBar, int fromBar, int bars, List<NoteEvent> events)
    {
        var stepSeconds = song.SecondsPerStep;
        var start = fromBar * song.SecondsPerBar;
        // A riser ignores its pattern: one event spans all its bars, with the layer's gain as
        // velocity.
        if (layer.Instrument == Instrument.Riser)
        {
            events.Add(new NoteEvent(Instrument.Riser, start, bars * song.SecondsPerBar, 0f, layer.Gain, events.Count));
            return;
        }
        var steps = Steps(layer.Instrument, song.PatternSteps(layer.Pattern));
        if (steps.Length == 0)
        {
            return;
        }
        var total = bars * SongDefinition.StepsPerBar;
        for (var s = 0; s < total; s++)
        {
            var token = steps[s % steps.Length];
            // A hold is skipped here because the note before it has already counted it; with no
            // note before it, it is silent.
            if (token == "." || token == "-")
            {
                continue;
            }
            var holds = 0;
            // Counts the holds after this step, wrapping round the pattern but stopping at the
            // layer's end. In "x--." the x has 2 holds and lasts 3 steps.
            while (s + holds + 1 < total && steps[(s + holds + 1) % steps.Length] == "-")
            {
                holds++;
            }
            var stepInBar = s % SongDefinition.StepsPerBar;
            var barIndex = fromBar + s / SongDefinition.StepsPerBar;
            // One chord per bar, counted from the section's start and not the layer's, so a layer
            // entering late still matches the others. A held note keeps the chord of the bar it
            // starts in.
            var chord = chords[(barIndex - sectionBar) % chords.Length];
            // Swing delays odd steps by a fraction of a step and leaves the length alone: 0.2 with
            // 0.125 s steps adds 0.025 s.
            var t = start + s * stepSeconds + (stepInBar % 2 == 1 ? song.Tone.Swing * stepSeconds : 0f);
            var length = (holds + 1) * stepSeconds;
            var e = MakeEvent(layer, token, chord, t, length, events.Count);
            if (e is not null)
            {
                events.Add(e);
            }
        }
    }

    private static string[] Steps(Instrument instrument, string pattern)
    {
        // Lead tokens are note names of several characters, so spaces must separate them. Bar
        // lines are not stripped here and would fail as note names.
        if (instrument == Instrument.Lead)
        {
            return pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        }
        // Elsewhere each character is a step, and spaces and bar lines are only for reading.
        var clean = pattern.Replace(" ", "", StringComparison.Ordinal).Replace("|", "", StringComparison.Ordinal);
        var steps = new string[clean.Length];
        for (var i = 0; i < clean.Length; i++)
        {
            steps[i] = clean[i].ToString();
        }
        return steps;
    }

    private static NoteEvent? MakeEvent(SongLayer layer, string token, Chord chord, float t, float length, int index)
    {
        var gain = layer.Gain;
        switch (layer.Instrument)
        {
            case Instrument.Kick:
            case Instrument.Snare:
            case Instrument.Clap:
            case Instrument.ClosedHat:
            case Instrument.OpenHat:
            case Instrument.Impact:
                var velocity = token switch
                {
                    "X" => 1f,
                    "x" => 0.8f,
                    "o" => 0.45f,
                    _ => throw new FormatException($"'{token}' is not a drum step (x, X, o, . or -)"),
                };
                return new NoteEvent(layer.Instrument, t, length, 0f, velocity * gain, index);
            case Instrument.Bass:
                var root = chord.RootAtOrAbove(BassLowest) + layer.Transpose;
                var note = token switch
                {
                    "r" => root,
                    "o" => root + 12,
                    "3" => root + chord.Intervals[1],
                    "5" => root + 7,
                    "7" => root + (chord.Intervals.Length > 3 ? chord.Intervals[3] : 10),
                    _ => throw new FormatException($"'{token}' is not a bass step (r, o, 3, 5, 7, . or -)"),
                };
                // The gate is shorter than the steps it covers, leaving a small gap before the
                // next note.
                return new NoteEvent(Instrument.Bass, t, length * 0.92f, note, 0.8f * gain, index);
            case Instrument.Pad:
            case Instrument.Stab:
                if (token != "x" && token != "X")
                {
                    throw new FormatException($"'{token}' is not a chord step (x, - or .)");
                }
                var voiced = chord.Voice(layer.Instrument == Instrument.Pad ? PadLowest : StabLowest);
                // Transposes in place, and the event then keeps this same array as its Notes.
                for (var i = 0; i < voiced.Length; i++)
                {
                    voiced[i] += layer.Transpose;
                }
                return new NoteEvent(layer.Instrument, t, length, voiced[0], 0.8f * gain, index) { Notes = voiced };
            case Instrument.Arp:
                if (token.Length != 1 || !char.IsAsciiDigit(token[0]))
                {
                    throw new FormatException($"'{token}' is not an arp step (0-9, . or -)");
                }
                var tone = chord.Tone(ArpLowest, token[0] - '0') + layer.Transpose;
                return new NoteEvent(Instrument.Arp, t, length * 0.9f, tone, 0.8f * gain, index);
            case Instrument.Lead:
                return new NoteEvent(Instrument.Lead, t, length * 0.95f, NoteName.ToMidi(token) + layer.Transpose, 0.8f * gain, index);
            default:
                // AddLayer drops a null, so an instrument without a case here adds no notes.
                return null;
        }
    }
}
