using FlipBeat.Game.Content;
using static FlipBeat.Game.Content.SongBuilder;

namespace FlipBeat.TestSongs;

/// <summary>
/// Songs with known beats: the game's three, and more made for the beat tracker, each with one
/// thing that trips trackers up (a slow or fast tempo, swing, a quiet intro, a tempo change, a kick
/// off the beat, a noisy room). <see cref="Quick"/> are short ones for the tests.
/// </summary>
public static class SongBook
{
    public static IReadOnlyList<KnownSong> All { get; } =
    [
        .. SongLibrary.All.Select(s => new KnownSong(s.Name, "the game's song", [s])),
        new("Slow Tide", "70 BPM, kick on every beat, sixteenth hats", [TestTracks.SlowTide()]),
        new("Lazy Swing", "84 BPM, swung sixteenths, kick on 1 and 3", [TestTracks.LazySwing()]),
        new("Shuffle Street", "96 BPM, heavy swing, pushed kick", [TestTracks.ShuffleStreet()]),
        new("Hush", "110 BPM, a long quiet intro with no drums", [TestTracks.Hush()]),
        new("Off Kilter", "124 BPM, the kick only on the off-beats", [TestTracks.OffKilter()]),
        new("Two Speeds", "100 BPM, then 132 BPM half-way", [TestTracks.TwoSpeedsFirst(), TestTracks.TwoSpeedsSecond()]),
        new("Rain Room", "135 BPM in a big room with a noise floor", [TestTracks.RainRoom()], s => RoomAndNoise.Apply(s, 2.5f, -18f, 7)),
        new("Breaks", "150 BPM, a broken kick pattern", [TestTracks.Breaks()]),
        new("Redline", "180 BPM, straight", [TestTracks.Redline()]),
    ];

    /// <summary>Short songs (under a minute) for the tests: the slow, the off-beat kick, the tempo change and the noisy room.</summary>
    public static IReadOnlyList<KnownSong> Quick { get; } =
    [
        new("Slow Tide (short)", "70 BPM", [TestTracks.SlowTide().Excerpt(2)]),
        new("Off Kilter (short)", "kick off the beat", [TestTracks.OffKilter().Excerpt(6)]),
        new("Two Speeds (short)", "tempo change", [TestTracks.TwoSpeedsFirst().Excerpt(2), TestTracks.TwoSpeedsSecond().Excerpt(2)]),
        new("Rain Room (short)", "room and noise", [TestTracks.RainRoom().Excerpt(6)], s => RoomAndNoise.Apply(s, 2.5f, -18f, 7)),
    ];

    public static KnownSong? Find(string name) => All.FirstOrDefault(s => s.Name == name) ?? Quick.FirstOrDefault(s => s.Name == name);
}
