/*
 * Imports whole song files through SongImporter and checks both what it returns and what it leaves
 * on disk. The tests share one SongFiles fixture, so the song is rendered and encoded once, while
 * each test asks for its own shelf folder. Accepted songs are read back through SongShelf and
 * every level is played by the bot; refused ones must throw ImportRefusedException with the
 * expected message and leave the shelf empty. The last test takes a kept song's audio away and
 * follows it through listing and removal.
 */
using FlipBeat.Game.Content;
using FlipBeat.Host.Import;

namespace FlipBeat.Host.Tests.Import;

public class SongImportTests(SongFiles files) : IClassFixture<SongFiles>
{
    [Theory]
    [InlineData("wav")]
    [InlineData("ogg")]
    [InlineData("flac")]
    public void A_song_file_becomes_three_levels_on_the_shelf_that_the_bot_wins(string format)
    {
        // The default arm serves "ogg", the one format whose path can be null.
        var source = format switch { "wav" => files.Wav, "flac" => files.FlacFile, _ => files.Ogg };
        if (source is null)
        {
            return; // oggenc is not installed here
        }
        var songs = TestDirectory.Make("shelf");

        var imported = new SongImporter(songs).Import(source);

        // Hashed again from the source, because the shelf names its copy after this value and the
        // format, as the byte comparison below relies on.
        var sha = SongImporter.Sha256Of(source);
        Assert.Equal(sha, imported.Sha);
        // The OGG and FLAC tags differ from the file name, so a title taken from the wrong place
        // shows. The WAV is written without a title and falls back to its file name.
        Assert.Equal(format switch { "ogg" => "Tagged Title", "flac" => "Flac Title", _ => "Test Song" }, imported.Title);
        Assert.Equal(files.Seconds, imported.Seconds, 0.1f);
        // One percent either way: a song at 120 BPM may be heard as anything from 118.8 to 121.2,
        // but not at half or double tempo.
        Assert.InRange(imported.Bpm, files.Song.Tempos[0].Bpm * 0.99f, files.Song.Tempos[0].Bpm * 1.01f);
        Assert.True(File.ReadAllBytes(source).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(songs, $"{sha}.{format}"))));
        var entry = Assert.Single(SongShelf.List(songs));
        Assert.True(entry.Problems.Count == 0, string.Join("\n", entry.Problems));
        Assert.False(entry.Missing);
        Assert.Equal(["easy", "medium", "hard"], entry.Song.Levels.Select(l => l.difficulty));
        // Two levels sharing a highscoreString would bring the distinct count below 3.
        Assert.Equal(3, entry.Song.Levels.Select(l => l.highscoreString).Distinct().Count());
        // Read back from its file, each level is still won by the bot on every seed.
        foreach (var level in entry.Song.Levels)
        {
            // The list holds one entry that is not counted as an obstacle, so more than 10 entries
            // means at least 10 obstacles.
            Assert.True(level.spawnPipes.Count > 10, $"{level.difficulty} has {level.spawnPipes.Count - 1} obstacles");
            // The seeds run from 1 up to and including SongImporter.Seeds, and null means that
            // none of them lost.
            Assert.Null(ChartProof.FirstLoss(level, Enumerable.Range(1, SongImporter.Seeds).ToArray()));
        }
        // A leftover .part file would mean that a write was not carried through to its final name.
        Assert.DoesNotContain(Directory.GetFiles(songs), f => f.EndsWith(".part", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_file_gives_the_same_levels_on_every_import()
    {
        var first = TestDirectory.Make("shelf");
        // With a second folder the second import cannot pass by finding the first one's files.
        var second = TestDirectory.Make("shelf");

        var a = new SongImporter(first).Import(files.Wav);
        new SongImporter(second).Import(files.Wav);

        foreach (var level in a.Levels)
        {
            // The name depends on the hash and the difficulty alone, so the same name finds the
            // matching level in both folders.
            var name = SongShelf.LevelFile(a.Sha, level.difficulty);
            Assert.Equal(File.ReadAllText(Path.Combine(first, name)), File.ReadAllText(Path.Combine(second, name)));
        }
    }

    [Fact]
    public void A_song_with_no_drop_is_refused_with_its_message_and_keeps_nothing()
    {
        var songs = TestDirectory.Make("shelf");
        var importer = new SongImporter(songs);
        var heard = importer.Hear(files.Wav);
        // Everything but Drop is carried over from a song that was really heard, so the missing
        // drop is the only thing left to refuse. ChartAll is called directly because Import would
        // listen to the file again and find the drop.
        var flat = new Game.Import.BeatAnalysis
        {
            Bpm = heard.Analysis!.Bpm,
            Beats = heard.Analysis.Beats,
            FirstDownbeat = heard.Analysis.FirstDownbeat,
            Downbeats = heard.Analysis.Downbeats,
            Sections = heard.Analysis.Sections,
            Drop = null,
            Duration = heard.Analysis.Duration,
            MidpointSupport = heard.Analysis.MidpointSupport,
            AlternateSupport = heard.Analysis.AlternateSupport,
        };

        var refused = Assert.Throws<ImportRefusedException>(() => importer.ChartAll(flat, heard.Title, heard.Sha));

        Assert.Equal(SongImporter.NoDrop, refused.Message);
        // Counts folders as well as files, and throws if the shelf folder itself is gone.
        Assert.Empty(Directory.GetFileSystemEntries(songs));
    }

    [Theory]
    [InlineData("random", "not a song FlipBeat can read")]
    [InlineData("text", "not a song FlipBeat can read")]
    [InlineData("short", "at least 45 s")]
    [InlineData("huge", "too big")]
    [InlineData("flac", "FLAC file is damaged")]
    [InlineData("cut wav", "no data chunk")]
    public void A_bad_file_is_refused_with_its_message_and_leaves_nothing_behind(string kind, string message)
    {
        var folder = TestDirectory.Make("bad");
        var songs = Path.Combine(folder, "songs");
        // Each kind gets the .ogg name, even the WAV and FLAC ones, so the expected messages have
        // to come from the content and not from the extension.
        var path = Path.Combine(folder, "bad.ogg");
        switch (kind)
        {
            case "random":
                var bytes = new byte[256 * 1024];
                new Random(7).NextBytes(bytes);
                // The fixed seed gives the same bytes on every run, and this first byte rules out
                // a chance match with "OggS", "fLaC" or "RIFF".
                bytes[0] = 0x12;
                File.WriteAllBytes(path, bytes);
                break;
            case "text":
                File.WriteAllText(path, string.Concat(Enumerable.Repeat("These are not the songs you are looking for.\n", 2000)));
                break;
            case "short":
                // Ten seconds of stereo, 882,000 samples: a readable WAV that fails only on the 45
                // s minimum.
                var tone = new float[10 * 44100 * 2];
                for (var i = 0; i < tone.Length; i++)
                {
                    tone[i] = 0.5f * MathF.Sin(i * 0.05f);
                }
                SongFiles.WriteWav(path, tone, 2, 44100);
                break;
            case "huge":
                using (var f = File.Create(path))
                {
                    f.Write("OggS"u8);
                    // Stretches the file to 2 GiB without writing that much. The L matters: as an
                    // int, 2 << 30 overflows to a negative length.
                    f.SetLength(2L << 30);
                }
                break;
            case "flac":
                // The marker gets the file recognised as FLAC, so it is refused as damaged and not
                // as something unreadable.
                File.WriteAllBytes(path, [.. "fLaC"u8, .. new byte[4096]]);
                break;
            case "cut wav":
                // A 12-byte RIFF header and a 24-byte fmt chunk end at byte 36, just where a data
                // chunk would begin.
                File.WriteAllBytes(path, File.ReadAllBytes(files.Wav).AsSpan(0, 36).ToArray());
                break;
        }
        var importer = new SongImporter(songs);

        var refused = Assert.Throws<ImportRefusedException>(() => importer.Import(path));

        Assert.Contains(message, refused.Message);
        // The test never creates the songs folder, so both a missing folder and an empty one pass.
        Assert.False(Directory.Exists(songs) && Directory.EnumerateFileSystemEntries(songs).Any(), "something was kept");
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_song_whose_file_is_gone_is_listed_as_missing_and_can_be_removed()
    {
        var songs = TestDirectory.Make("shelf");
        // The hash is made up and does not match the WAV; what matters is that SongFile is built
        // from it, as the deletion below needs.
        var song = new ImportedSong(new string('a', 64), "Gone", 60f, 120f, 0.5f, new string('a', 64) + ".wav", [Tiny()]);
        SongShelf.Keep(songs, files.Wav, song);
        File.Delete(Path.Combine(songs, song.SongFile));

        var entry = Assert.Single(SongShelf.List(songs));

        Assert.True(entry.Missing);
        Assert.Equal("Gone", entry.Song.Title);
        SongShelf.Remove(songs, song.Sha);
        // The level files have to go too, not just the entry in the list.
        Assert.Empty(Directory.GetFiles(songs));
    }

    private static LevelData Tiny() => FlipBeat.Game.Scenes.TestLevel.Setup();
}
