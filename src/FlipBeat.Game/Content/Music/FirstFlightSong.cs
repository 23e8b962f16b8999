/*
 * Defines a complete song as data: tempo, sound settings, named patterns and a list of sections
 * whose layers pick patterns by name. Nothing is played or rendered here; BeatGrid, for one, takes
 * such a definition, lays the sections end to end and collects the kick and bass hits from
 * Sequencer.Build. Section lengths and the kick and bass layers therefore decide the times that
 * level charts can be matched to, while the tone values affect the sound alone.
 */
using static FlipBeat.Game.Content.SongBuilder;

namespace FlipBeat.Game.Content;

/// <summary>100 BPM, C major: an unhurried morning tune with a plucked arp, soft kicks and a light lead for the flight.</summary>
public static class FirstFlightSong
{
    public const string Name = "First Flight";

    /// <summary>
    /// Builds a new definition on each call. The sections add up to 48 bars, and Take Off, the one
    /// Drop section, starts at bar 28 counted from 0 (4 + 8 + 8 + 8). Changing the bar count of an
    /// earlier section moves the drop and all that follows, so level times given in seconds would
    /// no longer fit. The tune has eight rows of 16 steps, matching the eight bars of Take Off and
    /// of Doors, where it returns quieter and 12 semitones lower. A renamed pattern must be renamed
    /// in each layer that uses it.
    /// </summary>
    public static SongDefinition Create() => new(
        Name,
        100f,
        new SongTone
        {
            KickPitch = 52f,
            KickDecay = 0.3f,
            BassCutoff = 300f,
            BassEnvelope = 900f,
            PadCutoff = 2600f,
            PadDetuneCents = 7f,
            ArpCutoff = 1400f,
            ArpEnvelope = 2200f,
            ArpDecay = 0.22f,
            LeadCutoff = 3400f,
            LeadDetuneCents = 8f,
            ReverbSize = 0.7f,
            DelaySteps = 4,
            DelayFeedback = 0.3f,
            DuckDepth = 0.35f,
        },
        [
            .. Drums(),
            P("bassLong", "r---------------"),
            P("bassWalk", "r...r...o...5..."),
            P("bassEights", "r.r.r.r.o.o.5.5."),
            P("arpUp", "0123012301230123"),
            P("arpSoft", "0.1.2.3.2.1.0.1."),
            P("tune",
                "E5 - - - D5 - C5 - D5 - - - G4 - - - " +
                "E5 - - - F5 - E5 - D5 - - - - - - - " +
                "C5 - - - D5 - E5 - G5 - - - E5 - - - " +
                "F5 - - - E5 - D5 - C5 - - - - - - - " +
                "E5 - - - G5 - - - A5 - G5 - E5 - - - " +
                "F5 - - - A5 - - - G5 - F5 - E5 - - - " +
                "D5 - - - E5 - F5 - G5 - - - B4 - - - " +
                "C5 - - - - - - - D5 - E5 - C5 - - -"),
        ],
        [
            S("Morning", SectionKind.Intro, 4, "C G Am F",
                L(Instrument.Pad, "padWhole", 0.7f),
                L(Instrument.Arp, "arpSoft", 0.45f, from: 1),
                L(Instrument.Bass, "bassLong", 0.6f, from: 2)) with { SweepFrom = 600f, SweepTo = 2600f },
            S("First Steps", SectionKind.Break, 8, "C G Am F",
                L(Instrument.Kick, "kickHalf", 0.7f),
                L(Instrument.ClosedHat, "hatOff", 0.45f),
                L(Instrument.Bass, "bassWalk", 0.75f),
                L(Instrument.Pad, "padWhole", 0.6f),
                L(Instrument.Arp, "arpSoft", 0.5f)),
            S("Both Edges", SectionKind.Main, 8, "C G Am F",
                L(Instrument.Kick, "kick4", 0.75f),
                L(Instrument.Clap, "back", 0.5f),
                L(Instrument.ClosedHat, "hatOff", 0.5f),
                L(Instrument.Bass, "bassWalk", 0.8f),
                L(Instrument.Pad, "padWhole", 0.55f),
                L(Instrument.Arp, "arpUp", 0.5f)),
            S("Smashers", SectionKind.Build, 8, "Am F C G",
                L(Instrument.Kick, "kick4", 0.75f, bars: 6),
                L(Instrument.Snare, "roll", 0.6f, from: 4),
                L(Instrument.Bass, "bassEights", 0.75f, bars: 6),
                L(Instrument.Pad, "padHalf", 0.6f),
                L(Instrument.Arp, "arpUp", 0.55f),
                L(Instrument.Riser, "riser", 0.8f, from: 6)) with { SweepFrom = 700f, SweepTo = 5000f },
            S("Take Off", SectionKind.Drop, 8, "C G Am F",
                L(Instrument.Impact, "hit", 0.8f, bars: 1),
                L(Instrument.Kick, "kick4", 0.85f),
                L(Instrument.Clap, "back", 0.6f),
                L(Instrument.ClosedHat, "hat8", 0.45f),
                L(Instrument.Bass, "bassEights", 0.85f),
                L(Instrument.Pad, "padWhole", 0.65f),
                L(Instrument.Arp, "arpSoft", 0.45f),
                L(Instrument.Lead, "tune", 0.8f)),
            S("Doors", SectionKind.Main, 8, "C G Am F",
                L(Instrument.Kick, "kick4", 0.75f),
                L(Instrument.Clap, "back", 0.5f),
                L(Instrument.ClosedHat, "hatOff", 0.5f),
                L(Instrument.Bass, "bassWalk", 0.8f),
                L(Instrument.Pad, "padWhole", 0.55f),
                L(Instrument.Arp, "arpUp", 0.45f),
                L(Instrument.Lead, "tune", 0.4f, transpose: -12)),
            S("Home", SectionKind.Outro, 4, "C G F C",
                L(Instrument.Kick, "kickHalf", 0.6f, bars: 2),
                L(Instrument.Bass, "bassLong", 0.55f, bars: 3),
                L(Instrument.Pad, "padWhole", 0.65f),
                L(Instrument.Arp, "arpSoft", 0.4f)) with { SweepFrom = 4000f, SweepTo = 500f },
        ],
        TailSeconds: 3f);
}
