/*
 * Covers the way from level text to a running game: LevelParser turns one JSON text into a level
 * or a list of errors, LevelLoader gathers many texts into a set, and CopyTo hands the values to
 * the game's managers. Most tests start from the embedded easy level, change one field through
 * Edit and compare the error text. Errors begin with the file name and then the field, and a file
 * with an error is left out without stopping the others. GoodJson is also the starting point for
 * the chart and writer tests.
 */
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Tests.Content;

public class LevelLoaderTests
{
    [Fact]
    public void The_built_in_levels_load_in_order_of_difficulty_with_their_own_songs_and_keys()
    {
        var set = LevelLoader.LoadEmbedded();

        Assert.Empty(set.Errors);
        // The sequence is compared in order, so a level loaded in the wrong place fails even when
        // all four are present.
        Assert.Equal(["beginner", "easy", "medium", "hard"], set.Levels.Select(l => l.difficulty));
        Assert.Equal(4, set.Levels.Select(l => l.song).Distinct().Count());
        // A shared key would make two levels overwrite each other's best distance.
        Assert.Equal(4, set.Levels.Select(l => l.highscoreString).Distinct().Count());
        Assert.All(set.Levels, l => Assert.NotNull(SongLibrary.Find(l.song)));
        // Same checks that Find returns the object in the list, not an equal copy, and that it
        // searches by scene name.
        Assert.Same(set.Levels[0], set.Find("First Flight"));
        Assert.Same(set.Levels[1], set.Find("Neon Drive"));
        Assert.Equal([true, false, false, false], set.Levels.Select(l => l.hints));
    }

    [Theory]
    [MemberData(nameof(SongRenderTests.SongNames), MemberType = typeof(SongRenderTests))]
    public void The_chart_checker_passes_every_built_in_level(string songName)
    {
        // Single needs exactly one level for the song; a song without a level, or with two, throws
        // here before any chart is checked.
        var level = LevelLoader.LoadEmbedded().Levels.Single(l => l.song == songName);

        var report = ChartChecker.Check(level, SongLibrary.Find(songName)!);

        Assert.True(report.Ok, string.Join("\n", report.Problems));
        // The teaching level brings one thing at a time, so it has fewer.
        Assert.True(report.Obstacles.Count > (level.hints ? 30 : 100), "a level has a wall or more every couple of seconds");
        // Guards against a level that passes only because it lacks the harder parts: there must be
        // a smasher and an obstacle inside the drop.
        Assert.Contains(report.Obstacles, o => o.Smasher);
        Assert.Contains(report.Obstacles, o => o.InDrop);
    }

    /// <summary>
    /// Each case gives the kind of edit, the field, the new value as raw JSON and the start of the
    /// expected error. Texts therefore carry their own escaped quotes, and null goes only with
    /// remove, which reads no value.
    /// </summary>
    [Theory]
    [InlineData("remove", "dropTime", null, "bad.json: dropTime: missing")]
    [InlineData("set", "dropTime", "\"soon\"", "bad.json: dropTime: must be a number")]
    [InlineData("set", "end", "12.5", "bad.json: end: must be a whole number")]
    [InlineData("set", "startingSpeed", "-2", "bad.json: startingSpeed: -2 is outside")]
    [InlineData("set", "dropTme", "10", "bad.json: dropTme: unknown field")]
    [InlineData("set", "colors", "[\"#12345\"]", "bad.json: colors[0]: must be a colour")]
    [InlineData("set", "colors", "[]", "bad.json: colors: must be a list of at least one colour")]
    [InlineData("set", "song", "\"Nope\"", "bad.json: song: 'Nope' is not one of the game's songs")]
    [InlineData("set", "difficulty", "\"brutal\"", "bad.json: difficulty: 'brutal' is not one of")]
    [InlineData("set", "playerFlyEnd", "3", "bad.json: playerFlyEnd: 3 must come after dropTime")]
    [InlineData("set", "beats", "[{\"time\": 3}, {\"time\": 2}]", "bad.json: beats[1].time: 2 comes before the previous entry's 3")]
    [InlineData("set", "bass", "[{\"name\": \"x\"}]", "bad.json: bass[0].time: missing")]
    [InlineData("set", "speedUp", "[{\"time\": 1, \"i3\": 2}]", "bad.json: speedUp[0].i3: unknown field")]
    [InlineData("set", "spawnPipes", "{}", "bad.json: spawnPipes: must be a list")]
    [InlineData("set", "highscoreString", "\"\"", "bad.json: highscoreString: must be a non-empty text")]
    public void A_bad_value_is_reported_with_the_file_the_field_and_what_is_wrong(string change, string field, string? json, string message)
    {
        var text = Edit(GoodJson(), change, field, json);

        var errors = new List<string>();
        var level = LevelParser.Parse("bad.json", text, errors);

        // One bad field is enough to refuse the whole level, so no half-filled record reaches the
        // caller. The expected error need not be the only one.
        Assert.Null(level);
        Assert.Contains(errors, e => e.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Text_that_is_not_json_is_reported_with_the_file_name()
    {
        var errors = new List<string>();
        Assert.Null(LevelParser.Parse("broken.json", "{ \"sceneName\": ", errors));
        // Text that cannot be parsed has no fields to examine, so exactly one error is expected.
        Assert.StartsWith("broken.json: not valid JSON", Assert.Single(errors));
    }

    [Fact]
    public void A_bad_file_is_left_out_and_the_other_levels_still_load()
    {
        var good = GoodJson();
        // The scene name is changed too, so that dropTime, and not a name shared with the good
        // level, is the cause of failure. The bad file goes first to show that loading carries on
        // after it.
        var bad = Edit(Edit(good, "set", "sceneName", "\"Other\""), "set", "dropTime", "\"x\"");

        var set = LevelLoader.Load([("levels/a-bad.json", bad), ("levels/easy.json", good)]);

        Assert.Equal("Neon Drive", Assert.Single(set.Levels).sceneName);
        Assert.NotEmpty(set.Errors);
        Assert.All(set.Errors, e => Assert.StartsWith("levels/a-bad.json: ", e));
    }

    [Theory]
    [InlineData("sceneName", "\"Neon Drive\"", "sceneName: 'Neon Drive' is already the scene of levels/a.json")]
    [InlineData("highscoreString", "\"HighscoreNeonDrive\"", "highscoreString: 'HighscoreNeonDrive' is already the best-distance key of levels/a.json")]
    public void Two_levels_may_not_share_a_scene_or_a_best_distance_key(string field, string value, string message)
    {
        var first = GoodJson();
        // The second level first gets its own scene and key, then one of them is set back to the
        // first level's value. That leaves exactly one clash, so a single error can be expected.
        var second = Edit(Edit(first, "set", "sceneName", "\"Second\""), "set", "highscoreString", "\"Key2\"");
        second = Edit(second, "set", field, value);

        var set = LevelLoader.Load([("levels/a.json", first), ("levels/b.json", second)]);

        // The earlier file keeps its place and the later one is refused, so the order of the list
        // decides which level survives.
        Assert.Single(set.Levels);
        Assert.Equal("levels/b.json: " + message, Assert.Single(set.Errors));
    }

    [Fact]
    public void Copying_into_the_director_and_the_colour_cycle_takes_every_value_and_fresh_lists()
    {
        var level = LevelLoader.LoadEmbedded().Levels[0];
        var manager = new GameManager();
        var cycle = new ColorManager();

        level.CopyTo(manager);
        level.CopyTo(cycle);

        Assert.Equal((level.waitSongTime, level.dropTime, level.playerFlyEnd, level.end, level.startingSpeed, level.dropSpeed, level.endDropSpeed),
            (manager.waitSongTime, manager.dropTime, manager.playerFlyEnd, manager.end, manager.startingSpeed, manager.dropSpeed, manager.endDropSpeed));
        Assert.Equal((level.dropTimeBetweenSpawns, level.endDropTimeBetweenSpawns, level.timeBetweenSpawnLimit, level.highscoreString),
            (manager.dropTimeBetweenSpawns, manager.endDropTimeBetweenSpawns, manager.timeBetweenSpawnLimit, manager.highscoreString));
        // Compared value by value because the beats must be separate objects, as the next check
        // demands.
        Assert.Equal(level.spawnPipes.Select(b => (b.time, b.i1, b.i2)), manager.spawnPipes.Select(b => (b.time, b.i1, b.i2)));
        Assert.NotSame(level.spawnPipes[0], manager.spawnPipes[0]);
        // Adding to the manager's list shows whether it is shared. With a shared list both counts
        // would rise together and the sum below would be one too high.
        manager.speedUp.Add(new Beat());
        Assert.Equal(level.speedUp.Count + 1, manager.speedUp.Count);
        Assert.Equal(level.colors, cycle.colors);
        Assert.Equal(level.colorSpeed, cycle.colorSpeed);
    }

    /// <summary>
    /// Reads the level embedded in the game's assembly, not a file on disk. Parsing the returned
    /// text gives every caller a level of its own to edit.
    /// </summary>
    internal static string GoodJson()
    {
        using var stream = typeof(LevelLoader).Assembly.GetManifestResourceStream("levels/easy.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Returns changed text and leaves the given text as it was, so calls can be nested. Setting a
    /// field that is not there adds it, which is how the unknown-field case is made.
    /// </summary>
    private static string Edit(string json, string change, string field, string? value)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        if (change == "remove")
        {
            node.Remove(field);
        }
        else
        {
            // The value is parsed as JSON, so a plain text needs its quotes inside the string;
            // without them Parse would throw.
            node[field] = System.Text.Json.Nodes.JsonNode.Parse(value!);
        }
        return node.ToJsonString();
    }
}
