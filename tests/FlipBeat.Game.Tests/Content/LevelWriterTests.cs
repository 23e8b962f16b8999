/*
 * Checks that LevelWriter and the level reader agree, by writing a level, loading the text and
 * comparing the two records. The comparison goes through LevelFields.All, so it sees only what
 * that table lists. The reflection test therefore matters to the others: it fails when a field is
 * added to LevelData but not to the table.
 */
using System.Reflection;
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Tests.Content;

public class LevelWriterTests
{
    /// <summary>
    /// Passes scene names instead of level objects, so each case is a plain text in the test
    /// results and loads its own level.
    /// </summary>
    public static TheoryData<string> BuiltInLevels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelLoader.LoadEmbedded().Levels)
        {
            data.Add(level.sceneName);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BuiltInLevels))]
    public void A_built_in_level_written_back_loads_to_the_same_record_and_passes_the_chart_checker(string scene)
    {
        var level = LevelLoader.LoadEmbedded().Find(scene)!;

        var text = LevelWriter.Write(level);
        var set = LevelLoader.Load([("levels/written.json", text)]);

        Assert.Empty(set.Errors);
        var again = Assert.Single(set.Levels);
        AssertSame(level, again);
        // Writing the reloaded level must give the same text, so saving repeatedly does not keep
        // changing a file.
        Assert.Equal(text, LevelWriter.Write(again));
        var report = ChartChecker.Check(again, SongLibrary.Find(again.song)!);
        Assert.True(report.Ok, string.Join("\n", report.Problems));
    }

    [Fact]
    public void Values_the_shipped_files_do_not_use_survive_the_round_trip()
    {
        var level = LevelParser.Parse("easy.json", LevelLoaderTests.GoodJson(), [])!;
        // One third has no exact decimal form, so the writer must give enough digits for the same
        // float to be read back. The values below add very small numbers, an empty list, and
        // quotes, a backslash and a line break within a text.
        level.waitSongTime = 1f / 3f;
        level.colorLerpSpeed = 0.0012345678f;
        level.startingSpeed = 99.99999f;
        level.colors.Add(Color.FromHex("#12345678"));
        level.waitForDrop = false;
        level.coins = [];
        level.beats[3].name = "a \"quoted\" cue, ü, \\ and a\nnew line";
        level.spawnPipes[2].i1 = -999.5f;
        level.speedUp[1].i2 = 1e-6f;

        var errors = new List<string>();
        var again = LevelParser.Parse("written.json", LevelWriter.Write(level), errors);

        Assert.Empty(errors);
        AssertSame(level, again!);
    }

    [Fact]
    public void Every_field_of_the_record_is_read_and_written_by_the_field_table_once()
    {
        // The field fileName is left out because the table does not carry it. Both sides are
        // sorted, so order does not matter, but a name listed twice in the table makes the
        // sequences differ.
        var recordFields = typeof(LevelData).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(f => f.Name)
            .Where(n => n != nameof(LevelData.fileName))
            .Order();

        Assert.Equal(recordFields, LevelFields.All.Select(f => f.Name).Order());
    }

    private static void AssertSame(LevelData expected, LevelData actual)
    {
        // Comparing field by field lets a failure name the one that was lost.
        foreach (var field in LevelFields.All)
        {
            Assert.True(field.Same(expected, actual), $"{field.Name} differs after the round trip");
        }
    }
}
