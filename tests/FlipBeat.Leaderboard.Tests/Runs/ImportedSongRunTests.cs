/*
 * Follows a run of an imported song's level through the server, which has to rely on the record
 * inside the replay. The first test checks that record and hash describe the level, then submits
 * the run and reads it back from the board, the replay address and the overall list. The second
 * alters the record after the run and expects a refusal that leaves no entry behind. The bot's run
 * is shared by the class, while each test case has its own host and its own signing player.
 */
using System.Net.Http.Json;
using FlipBeat.Game.Content;
using FlipBeat.Host.Replays;
using FlipBeat.Leaderboard.Storage;
using FlipBeat.Leaderboard.Tests.Names;

namespace FlipBeat.Leaderboard.Tests.Runs;

/// <summary>Runs of an imported song's level, sent as the game sends them: the server plays them from the record they carry.</summary>
public sealed class ImportedSongRunTests(ImportedSongRuns runs) : IClassFixture<ImportedSongRuns>, IAsyncLifetime
{
    private readonly SignedPost _player = new();
    private LeaderboardHost _host = null!;

    public async Task InitializeAsync() => _host = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--allow-unverified", "false"]);

    public async Task DisposeAsync()
    {
        _player.Dispose();
        await _host.DisposeAsync();
    }

    [Fact]
    public async Task A_bot_run_of_an_imported_song_carries_its_record_and_lands_on_the_board_of_the_records_hash()
    {
        Assert.True(runs.Score > 0, $"the bot got {runs.Score} m");
        Assert.Equal(LevelWriter.Write(runs.Level), runs.Replay.LevelRecord);
        // The server files the run under the hash in the replay, so the board addresses below work
        // only if this one equals the level's own.
        Assert.Equal(runs.Hash, Convert.ToHexStringLower(runs.Replay.LevelHash));

        using var response = await _player.RunAsync(_host.Client, "Own Songs", runs.Score, runs.Bytes);
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        // Naming the player makes the answer include Own, that player's own standing, besides the
        // entries.
        var board = await _host.Client.GetFromJsonAsync<LevelBoard>($"/levels/{runs.Hash}/scores?playerName=Own%20Songs");
        Assert.Equal([new("Own Songs", runs.Score)], board!.Entries);
        Assert.Equal(1, board.Own!.Place);
        Assert.Equal(runs.Bytes, await _host.Client.GetByteArrayAsync($"/levels/{runs.Hash}/replay?place=1"));
        Assert.Contains(await _host.ListAsync(), e => e.PlayerName == "Own Songs" && e.Score == runs.Score);
    }

    public enum Change
    {
        // The record edited, the hash left: the replay names a level its record is not.
        RecordOnly,

        // The record edited and hashed again: the level is real, but the run did not happen on it.
        RecordAndHash,
    }

    [Theory]
    [InlineData(Change.RecordOnly)]
    [InlineData(Change.RecordAndHash)]
    public async Task A_record_changed_after_the_run_is_refused(Change change)
    {
        // Parsed anew from the text, so the faster start does not reach the level the fixture
        // shares.
        var level = LevelParser.Parse("changed", runs.Replay.LevelRecord!, [])!;
        level.startingSpeed *= 1.5f;
        var record = LevelWriter.Write(level);
        // With the old hash, comparing record and hash is enough to refuse the replay. With the
        // new hash the two agree, and only playing the inputs on the faster level can show that
        // the score was not made there.
        var changed = ReplayCodec.Write(With(runs.Replay, record, change == Change.RecordAndHash ? LevelIdentity.Of(level).Hash : runs.Replay.LevelHash));

        using var response = await _player.RunAsync(_host.Client, "Edited Level", runs.Score, changed);
        var body = await response.Content.ReadAsStringAsync();
        // The two changes may be refused for different reasons, so any client error will do.
        Assert.True((int)response.StatusCode is >= 400 and < 500, $"{change}: {(int)response.StatusCode} {body}");
        Assert.DoesNotContain(await _host.ListAsync(), e => e.PlayerName == "Edited Level");
        // Asks for the board of the edited level, where the rehashed run would have landed had it
        // been accepted.
        var board = await _host.Client.GetFromJsonAsync<LevelBoard>($"/levels/{LevelIdentity.Of(level).HashText}/scores");
        Assert.Empty(board!.Entries);
    }

    /// <summary>
    /// Seed, clocks, frames and inputs stay those of the honest run, so the level is the only thing
    /// that differs.
    /// </summary>
    private static Replay With(Replay r, string record, byte[] hash) => new()
    {
        GameVersion = r.GameVersion,
        LevelName = r.LevelName,
        LevelHash = hash,
        LevelRecord = record,
        Seed = r.Seed,
        Clocks = r.Clocks,
        FirstFrameSkip = r.FirstFrameSkip,
        GridBase = r.GridBase,
        FrameTicks = r.FrameTicks,
        Inputs = r.Inputs,
    };
}
