/*
 * Builds song definitions for testing beat tracking; nothing is rendered here. Each public method
 * hands Track a tempo, a tone, a scale and two layer lists, the first for both grooves and the
 * second for the drop, while the other sections are shared. Sections add up to 17 × scale bars, so
 * scale 2 gives 34 bars and scale 4 gives 68. Layers find their patterns by name, so a renamed
 * pattern must be renamed in each layer that uses it.
 */
using FlipBeat.Game.Content;
using static FlipBeat.Game.Content.SongBuilder;

namespace FlipBeat.TestSongs;

/// <summary>The definitions of the made-up test songs: one shape of intro, groove, break, build, drop and outro, voiced differently each time.</summary>
public static class TestTracks
{
    /// <summary>
    /// Every track gets the full set, whichever patterns it plays. One character is a sixteenth and
    /// 16 make a bar, so beats fall on steps 0, 4, 8 and 12; "kickOff" hits 2, 6, 10 and 14,
    /// half-way between them. The hook is written as 64 spaced steps, four bars, to match the four
    /// chords of the drop. Names used by layers but not listed here have to come from Drums().
    /// </summary>
    private static IEnumerable<SongPattern> Patterns() =>
    [
        .. Drums(),
        P("kickOff", "..x...x...x...x."),
        P("kickBreak", "x.....x...x....."),
        P("kickLazy", "x.......x.....x."),
        P("hatBeat", "x...x...x...x..."),
        P("hatShuffle", "x.xox.xox.xox.xo"),
        P("bassBeat", "r...r...r...r..."),
        P("bassDrive", "r.r.r.r.r.r.r.r."),
        P("bassSync", "r..r..r...r.o.5."),
        P("bassLong", "r---------------"),
        P("bassHalf", "r-------5-------"),
        P("arpUp", "0123012301230123"),
        P("arpSkip", "0.2.1.3.0.2.1.3."),
        P("stabs", "x..x..x...x..x.."),
        P("stabBeat", "x...x...x...x..."),
        P("hook", "E5 - - - G5 - - - A5 - G5 - E5 - D5 - C5 - - - D5 - - - E5 - - - - - - - " +
                  "G5 - - - A5 - - - C6 - B5 - A5 - G5 - E5 - - - D5 - - - C5 - - - - - - -"),
    ];

    /// <summary>The shared shape: intro, groove, break, build, drop, groove, outro.</summary>
    private static SongDefinition Track(string name, float bpm, SongTone tone, int scale, SongLayer[] groove, SongLayer[] drop, SongLayer[]? intro = null) => new(
        name,
        bpm,
        tone,
        [.. Patterns()],
        [
            S("Intro", SectionKind.Intro, 2 * scale, "Am F C G",
                intro ?? [L(Instrument.Pad, "padWhole", 0.8f), L(Instrument.Arp, "arpUp", 0.5f), L(Instrument.ClosedHat, "hatOff", 0.5f, from: scale)]),
            S("Groove", SectionKind.Main, 4 * scale, "Am F C G", groove),
            S("Break", SectionKind.Break, 2 * scale, "F G Am Am",
                L(Instrument.Pad, "padWhole", 0.8f),
                L(Instrument.Arp, "arpSkip", 0.55f),
                L(Instrument.Bass, "bassLong", 0.55f),
                L(Instrument.ClosedHat, "hatOff", 0.4f)),
            S("Build", SectionKind.Build, 2 * scale, "F G Am Am",
                L(Instrument.Kick, "kick4", 0.85f),
                L(Instrument.Snare, "roll", 0.7f),
                L(Instrument.Pad, "padHalf", 0.7f),
                L(Instrument.Riser, "riser", 1f)) with { SweepFrom = 400f, SweepTo = 7000f },
            S("Drop", SectionKind.Drop, 4 * scale, "Am F C G", [L(Instrument.Impact, "hit", 1f, bars: 1), .. drop]),
            S("Groove Again", SectionKind.Main, 2 * scale, "Am F C G", groove),
            S("Outro", SectionKind.Outro, scale, "Am F C G",
                L(Instrument.Pad, "padWhole", 0.7f),
                L(Instrument.Arp, "arpUp", 0.4f),
                L(Instrument.ClosedHat, "hatOff", 0.4f)),
        ],
        TailSeconds: 3f);

    /// <summary>
    /// Spread onto the end of every drop, and the only place the hook plays. The bass pattern is
    /// passed in so that the drop keeps the one its groove used, now at full level.
    /// </summary>
    private static SongLayer[] Lead(string bass) =>
    [
        L(Instrument.Bass, bass, 1f),
        L(Instrument.Pad, "padWhole", 0.7f),
        L(Instrument.Lead, "hook", 0.9f),
    ];

    /// <summary>
    /// A beat lasts 0.857 s and the sixteenth hats come every 0.214 s, so there are many strong
    /// onsets between beats that could pass for a faster tempo. The 34 bars run about 117 s.
    /// </summary>
    public static SongDefinition SlowTide() => Track("Slow Tide", 70f, new SongTone { KickPitch = 46f, ReverbSize = 0.85f }, 2,
        [L(Instrument.Kick, "kick4", 0.9f), L(Instrument.Clap, "back", 0.7f), L(Instrument.ClosedHat, "hat16", 0.4f),
         L(Instrument.Bass, "bassBeat", 0.85f), L(Instrument.Pad, "padWhole", 0.6f)],
        [L(Instrument.Kick, "kickDrop", 1f), L(Instrument.Clap, "back", 0.9f), L(Instrument.ClosedHat, "hat16", 0.5f), .. Lead("bassBeat")]);

    /// <summary>
    /// "kickLazy" also hits step 14, a pickup just before the next bar. "bassSync" starts notes on
    /// 0, 3, 6, 10, 12 and 14, so only two of its six fall on a beat. The drop trades the even hats
    /// for "hatShuffle", which rests on the second sixteenth of each beat.
    /// </summary>
    public static SongDefinition LazySwing() => Track("Lazy Swing", 84f, new SongTone { Swing = 0.33f, KickDecay = 0.45f }, 2,
        [L(Instrument.Kick, "kickLazy", 0.9f), L(Instrument.Snare, "back", 0.7f), L(Instrument.ClosedHat, "hat16", 0.45f),
         L(Instrument.Bass, "bassSync", 0.85f), L(Instrument.Stab, "stabs", 0.5f)],
        [L(Instrument.Kick, "kickLazy", 1f), L(Instrument.Clap, "back", 0.9f), L(Instrument.ClosedHat, "hatShuffle", 0.5f), .. Lead("bassSync")]);

    /// <summary>
    /// Has the largest Swing of these tracks. The stabs hit 0, 3, 6, 10 and 13, so only the first
    /// is on a beat, and the drop takes the closed hats away, leaving less to mark the beat.
    /// </summary>
    public static SongDefinition ShuffleStreet() => Track("Shuffle Street", 96f, new SongTone { Swing = 0.4f, BassPulseWidth = 0.3f }, 2,
        [L(Instrument.Kick, "kickPush", 0.9f), L(Instrument.Clap, "back", 0.75f), L(Instrument.ClosedHat, "hatShuffle", 0.55f),
         L(Instrument.Bass, "bassSync", 0.9f), L(Instrument.Stab, "stabs", 0.55f)],
        [L(Instrument.Kick, "kickPush", 1f), L(Instrument.Clap, "back", 0.9f), L(Instrument.OpenHat, "openOff", 0.45f), .. Lead("bassSync")]);

    /// <summary>Four quiet bars of pad and arp alone before anything else comes in.</summary>
    public static SongDefinition Hush() => Track("Hush", 110f, new SongTone { PadCutoff = 1200f }, 2,
        [L(Instrument.Kick, "kick4", 0.9f), L(Instrument.Clap, "back", 0.7f), L(Instrument.ClosedHat, "hatOff", 0.6f),
         L(Instrument.Bass, "bassDrive", 0.85f), L(Instrument.Arp, "arpUp", 0.5f)],
        [L(Instrument.Kick, "kickDrop", 1f), L(Instrument.Clap, "back", 0.9f), L(Instrument.ClosedHat, "hat16", 0.5f), .. Lead("bassDrive")],
        [L(Instrument.Pad, "padWhole", 0.25f), L(Instrument.Arp, "arpUp", 0.15f, from: 1), L(Instrument.ClosedHat, "hat8", 0.15f, from: 3)]);

    /// <summary>The kick on every "and"; the beat is carried by the hats, the claps, the bass and the chords.</summary>
    public static SongDefinition OffKilter() => Track("Off Kilter", 124f, new SongTone { DuckDepth = 0.2f }, 2,
        [L(Instrument.Kick, "kickOff", 0.8f), L(Instrument.Clap, "back", 0.8f), L(Instrument.ClosedHat, "hatBeat", 0.6f),
         L(Instrument.Bass, "bassBeat", 0.9f), L(Instrument.Stab, "stabBeat", 0.5f)],
        [L(Instrument.Kick, "kickOff", 0.9f), L(Instrument.Clap, "back", 0.9f), L(Instrument.ClosedHat, "hatBeat", 0.6f),
         L(Instrument.Stab, "stabBeat", 0.5f), .. Lead("bassBeat")]);

    /// <summary>
    /// Its length decides where the faster half begins: 34 bars are 136 beats of 0.6 s, so the
    /// second definition starts at 81.6 s, over this one's 3 s tail. Changing the tempo or scale
    /// here moves every later known beat.
    /// </summary>
    public static SongDefinition TwoSpeedsFirst() => Track("Two Speeds", 100f, new SongTone(), 2,
        [L(Instrument.Kick, "kick4", 0.9f), L(Instrument.Clap, "back", 0.7f), L(Instrument.ClosedHat, "hatOff", 0.6f),
         L(Instrument.Bass, "bassDrive", 0.85f)],
        [L(Instrument.Kick, "kickDrop", 1f), L(Instrument.Clap, "back", 0.9f), L(Instrument.ClosedHat, "hat16", 0.5f), .. Lead("bassDrive")]);

    /// <summary>
    /// A separate definition because a SongDefinition holds a single tempo; KnownSong joins the
    /// two. It adds 136 beats at 132 BPM, about 61.8 s, and its own kick pitch and bass pattern
    /// make the sound change along with the speed.
    /// </summary>
    public static SongDefinition TwoSpeedsSecond() => Track("Two Speeds, faster", 132f, new SongTone { KickPitch = 52f }, 2,
        [L(Instrument.Kick, "kick4", 0.9f), L(Instrument.Clap, "back", 0.7f), L(Instrument.ClosedHat, "hat16", 0.45f),
         L(Instrument.Bass, "bassSync", 0.85f)],
        [L(Instrument.Kick, "kickDrop", 1f), L(Instrument.Clap, "back", 0.9f), L(Instrument.OpenHat, "openOff", 0.5f), .. Lead("bassSync")]);

    /// <summary>
    /// The large reverb and long delay here belong to the synthesiser. SongBook adds the second
    /// room and the noise after rendering, so this definition on its own gives a render without the
    /// noise floor.
    /// </summary>
    public static SongDefinition RainRoom() => Track("Rain Room", 135f, new SongTone { ReverbSize = 0.95f, DelayFeedback = 0.5f }, 2,
        [L(Instrument.Kick, "kick4", 0.85f), L(Instrument.Clap, "back", 0.7f), L(Instrument.ClosedHat, "hatOff", 0.55f),
         L(Instrument.Bass, "bassDrive", 0.85f), L(Instrument.Arp, "arpUp", 0.5f)],
        [L(Instrument.Kick, "kickDrop", 1f), L(Instrument.Clap, "back", 0.9f), L(Instrument.ClosedHat, "hat16", 0.5f), .. Lead("bassDrive")]);

    /// <summary>
    /// "kickBreak" hits 0, 6 and 10, so only the first kick of a bar is on a beat. The bass moves
    /// on 0 and 8, beats one and three, which leaves the snare and hats to fill in the rest.
    /// </summary>
    public static SongDefinition Breaks() => Track("Breaks", 150f, new SongTone { KickDecay = 0.3f }, 2,
        [L(Instrument.Kick, "kickBreak", 0.9f), L(Instrument.Snare, "back", 0.8f), L(Instrument.ClosedHat, "hat8", 0.55f),
         L(Instrument.Bass, "bassHalf", 0.85f), L(Instrument.Arp, "arpSkip", 0.45f)],
        [L(Instrument.Kick, "kickBreak", 1f), L(Instrument.Snare, "back", 0.9f), L(Instrument.ClosedHat, "hat16", 0.5f), .. Lead("bassHalf")]);

    /// <summary>
    /// Scale 4 makes up for the speed: 68 bars are 272 beats of a third of a second, about 91 s,
    /// where scale 2 would give only 45 s. It also doubles the intro to eight bars, with the hats
    /// entering after four.
    /// </summary>
    public static SongDefinition Redline() => Track("Redline", 180f, new SongTone { KickPitch = 52f, KickDecay = 0.28f }, 4,
        [L(Instrument.Kick, "kick4", 0.9f), L(Instrument.Clap, "back", 0.7f), L(Instrument.ClosedHat, "hatOff", 0.6f),
         L(Instrument.Bass, "bassDrive", 0.85f)],
        [L(Instrument.Kick, "kickDrop", 1f), L(Instrument.Clap, "back", 0.9f), L(Instrument.ClosedHat, "hat16", 0.5f), .. Lead("bassDrive")]);
}
