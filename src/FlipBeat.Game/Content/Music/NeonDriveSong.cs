/*
 * Describes one complete song as data: a tempo, a set of sound settings, named patterns and a list
 * of sections in playing order. Each section gives its length in bars and its chords, and its
 * layers pair an instrument with a pattern by name and a level. Those names are plain strings, so
 * renaming a pattern means changing every layer that uses it; the pattern list holds what Drums()
 * supplies followed by the song's own. Bass, pad and arp patterns are relative to the bar's chord,
 * while the hook is written in fixed notes.
 */
using static FlipBeat.Game.Content.SongBuilder;

namespace FlipBeat.Game.Content;

/// <summary>120 BPM, A minor: night-drive synthwave with pumping eighths and a big singing lead in the drop.</summary>
public static class NeonDriveSong
{
    /// <summary>
    /// Create puts this same string into the definition; being a constant, it is copied into other
    /// assemblies when they are built.
    /// </summary>
    public const string Name = "Neon Drive";

    /// <summary>
    /// The sections add up to 88 bars; at 120 BPM, with four beats to a bar, that is 176 s before
    /// the 3 s tail. The hook has 128 steps, eight bars of 16, and its notes follow Am F C G twice,
    /// so the chords of Drop and Night cannot change without rewriting it. Drop has room for two
    /// passes; Night brings it in at from: 8, leaving one pass, an octave lower. In Climb the kick
    /// and bass stop after four bars, where the snare roll takes over. The impact is limited to one
    /// bar so that it marks only the start of the drop.
    /// </summary>
    public static SongDefinition Create() => new(
        Name,
        120f,
        new SongTone
        {
            KickPitch = 48f,
            BassCutoff = 240f,
            BassEnvelope = 1200f,
            PadCutoff = 2200f,
            PadDetuneCents = 10f,
            ArpCutoff = 900f,
            ArpEnvelope = 3000f,
            ArpDecay = 0.18f,
            LeadCutoff = 2800f,
            LeadDetuneCents = 14f,
            ReverbSize = 0.82f,
            DelaySteps = 3,
            DelayFeedback = 0.4f,
            DuckDepth = 0.5f,
        },
        [
            .. Drums(),
            P("bassLong", "r---------------"),
            P("bassDrive", "r.r.r.r.r.r.r.r."),
            P("bassOct", "r.o.r.o.r.o.r.o."),
            P("bassSync", "r..r..r...r.o.5."),
            P("arpUp", "0123012301230123"),
            P("arpWave", "0123432101234321"),
            P("hook",
                "A4 . C5 . E5 - - - D5 - C5 - D5 - E5 - " +
                "F5 - - - E5 - C5 - A4 - - - C5 - - - " +
                "G5 - - - E5 - - - C5 - D5 - E5 - G5 - " +
                "D5 - - - B4 - - - D5 - G4 - B4 - D5 - " +
                "A5 - - - G5 - E5 - - - C5 - E5 - - - " +
                "F5 - E5 - F5 - A5 - - - G5 - F5 - E5 - " +
                "E5 - - - G5 - - - C6 - - - B5 - G5 - " +
                "B5 - - - - - - - A5 - G5 - D5 - - -"),
        ],
        [
            S("Intro", SectionKind.Intro, 8, "Am F C G",
                L(Instrument.Pad, "padWhole", 0.8f),
                L(Instrument.Arp, "arpUp", 0.5f, from: 2),
                L(Instrument.ClosedHat, "hatOff", 0.6f, from: 4),
                L(Instrument.Bass, "bassLong", 0.7f, from: 4)) with { SweepFrom = 500f, SweepTo = 3000f },
            S("Build", SectionKind.Build, 8, "Am F C G",
                L(Instrument.Kick, "kick4", 0.85f),
                L(Instrument.Bass, "bassDrive", 0.85f),
                L(Instrument.ClosedHat, "hatOff", 0.7f),
                L(Instrument.Clap, "back", 0.6f, from: 4),
                L(Instrument.Pad, "padWhole", 0.7f),
                L(Instrument.Arp, "arpUp", 0.6f)),
            S("Cruise", SectionKind.Main, 16, "Am F C G",
                L(Instrument.Kick, "kick4", 0.9f),
                L(Instrument.Clap, "back", 0.75f),
                L(Instrument.ClosedHat, "hatOff", 0.7f),
                L(Instrument.ClosedHat, "hat16", 0.35f, from: 8),
                L(Instrument.Bass, "bassOct", 0.9f),
                L(Instrument.Pad, "padWhole", 0.65f),
                L(Instrument.Arp, "arpWave", 0.65f)),
            S("Climb", SectionKind.Build, 8, "F G Am Am",
                L(Instrument.Kick, "kick4", 0.85f, bars: 4),
                L(Instrument.Snare, "roll", 0.75f, from: 4),
                L(Instrument.Bass, "bassDrive", 0.8f, bars: 4),
                L(Instrument.Pad, "padHalf", 0.75f),
                L(Instrument.Arp, "arpUp", 0.7f),
                L(Instrument.Riser, "riser", 1f)) with { SweepFrom = 400f, SweepTo = 7000f },
            S("Drop", SectionKind.Drop, 16, "Am F C G",
                L(Instrument.Impact, "hit", 1f, bars: 1),
                L(Instrument.Kick, "kickDrop", 1f),
                L(Instrument.Clap, "back", 0.9f),
                L(Instrument.ClosedHat, "hat16", 0.55f),
                L(Instrument.OpenHat, "openOff", 0.5f),
                L(Instrument.Bass, "bassOct", 1f),
                L(Instrument.Pad, "padWhole", 0.8f),
                L(Instrument.Arp, "arpWave", 0.6f),
                L(Instrument.Lead, "hook", 1f)),
            S("Afterglow", SectionKind.Break, 8, "F G Am Am",
                L(Instrument.Pad, "padWhole", 0.8f),
                L(Instrument.Arp, "arpUp", 0.55f),
                L(Instrument.Bass, "bassLong", 0.6f),
                L(Instrument.ClosedHat, "hatOff", 0.45f)),
            S("Night", SectionKind.Main, 16, "Am F C G",
                L(Instrument.Kick, "kick4", 0.9f),
                L(Instrument.Clap, "back", 0.75f),
                L(Instrument.ClosedHat, "hatOff", 0.7f),
                L(Instrument.Bass, "bassSync", 0.9f),
                L(Instrument.Pad, "padWhole", 0.6f),
                L(Instrument.Arp, "arpWave", 0.55f),
                L(Instrument.Lead, "hook", 0.45f, from: 8, transpose: -12)),
            S("Outro", SectionKind.Outro, 8, "Am F C G",
                L(Instrument.Kick, "kick4", 0.8f, bars: 4),
                L(Instrument.ClosedHat, "hatOff", 0.5f, bars: 6),
                L(Instrument.Bass, "bassLong", 0.6f, bars: 6),
                L(Instrument.Pad, "padWhole", 0.7f),
                L(Instrument.Arp, "arpUp", 0.45f)) with { SweepFrom = 5000f, SweepTo = 400f },
        ],
        TailSeconds: 3f);
}
