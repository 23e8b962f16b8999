/*
 * Sends the server runs of a level it does not ship, with the level's record packed into the
 * replay. One test follows a good run from its submission to its own board and back out as a
 * replay. Another submits replays with damaged records and expects each refusal to give its
 * reason, and a third reads the older replay format without the server. The run comes from a
 * fixture shared by the class, so the tests build changed copies through WithRecord and
 * WithPackedRecord and leave the original alone.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using FlipBeat.Game.Content;
using FlipBeat.Host.Replays;

namespace FlipBeat.Leaderboard.Tests.Runs;

/// <summary>Runs of levels the server does not ship: the level's record travels compressed inside the replay.</summary>
public sealed class CarriedLevelTests(CarriedRuns runs) : IClassFixture<CarriedRuns>, IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets a host of its own, while the
    /// costly bot run is made once.
    /// </summary>
    private LeaderboardHost _host = null!;

    public async Task InitializeAsync() => _host = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--allow-unverified", "false"]);

    public async Task DisposeAsync() => await _host.DisposeAsync();

    private Task<HttpResponseMessage> PostRun(string name, int score, byte[] replay) =>
        _host.Client.PostAsJsonAsync("/runs", new { playerName = name, score, replay = Convert.ToBase64String(replay) });

    [Fact]
    public async Task A_run_of_the_longest_level_carried_fits_a_submission_and_is_kept()
    {
        var record = Encoding.UTF8.GetByteCount(runs.Level.Record);
        // Measured as Base64, the form in which PostRun sends it, which is a third longer than the
        // bytes.
        var body = Convert.ToBase64String(runs.Bytes).Length;
        // Plain, the record alone would not fit a submission's body.
        Assert.True(record > Api.RunSubmissionReader.MaxBodyBytes, $"record {record} bytes");
        // Staying under half the limit leaves room for the JSON around the replay.
        Assert.True(body < Api.RunSubmissionReader.MaxBodyBytes / 2, $"submission {body} bytes for a record of {record}");
        using var response = await PostRun("Carrier", runs.Score, runs.Bytes);
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        Assert.Contains(await _host.ListAsync(), e => e.PlayerName == "Carrier" && e.Score == runs.Score);
        // Its board is the record's hash: the level the server does not ship has a board of its own.
        var board = await _host.Client.GetFromJsonAsync<FlipBeat.Leaderboard.Storage.LevelBoard>($"/levels/{runs.Level.HashText}/scores");
        Assert.Equal([new("Carrier", runs.Score)], board!.Entries);
        // The replay must come back byte for byte, not merely decode to the same run.
        Assert.Equal(runs.Bytes, await _host.Client.GetByteArrayAsync($"/levels/{runs.Level.HashText}/replay?place=1"));
    }

    public enum BadRecord
    {
        OfAnotherLevel,
        Bomb,
        NotCompressed,
    }

    public static TheoryData<BadRecord, string> BadRecords => new()
    {
        { BadRecord.OfAnotherLevel, "does not have the hash" },
        { BadRecord.Bomb, "unpacks to more than" },
        { BadRecord.NotCompressed, "is not compressed" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public async Task A_carried_record_that_is_not_the_level_is_refused(BadRecord bad, string why)
    {
        // Only the first case goes through the codec's own packing; the others put raw bytes where
        // the packed record belongs. The plain record is cut to 2000 characters because the whole
        // one is larger than a submission may be and would be refused for its size instead.
        var bytes = bad switch
        {
            BadRecord.OfAnotherLevel => ReplayCodec.Write(WithRecord(runs.Replay, ShorterLevel())),
            BadRecord.Bomb => WithPackedRecord(runs.Replay, Bomb()),
            _ => WithPackedRecord(runs.Replay, Encoding.UTF8.GetBytes(runs.Level.Record[..2000])),
        };
        using var response = await PostRun("Bad Record", runs.Score, bytes);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True((int)response.StatusCode is >= 400 and < 500, $"{bad}: {(int)response.StatusCode} {body}");
        // Any client error would satisfy the status check, so the reason is what shows that the
        // intended check refused it.
        Assert.Contains(why, body, StringComparison.Ordinal);
        Assert.DoesNotContain(await _host.ListAsync(), e => e.PlayerName == "Bad Record");
    }

    [Fact]
    public void A_replay_kept_before_records_were_compressed_still_reads_with_its_record()
    {
        var record = Encoding.UTF8.GetBytes(runs.Level.Record);
        var old = WithPackedRecord(runs.Replay, record);
        // Byte 4 is the format version. Setting it to 1 makes the reader take the record as plain
        // text, which is what was packed in above; the frames must still read the same.
        Assert.Equal(ReplayCodec.FormatVersion, old[4]);
        old[4] = 1;
        var read = ReplayCodec.Read(old);
        Assert.Equal(runs.Level.Record, read.LevelRecord);
        Assert.Equal(runs.Replay.FrameTicks, read.FrameTicks);
        Assert.Equal(runs.Level.Record, ReplayCodec.Read(runs.Bytes).LevelRecord);
    }

    // The same level a beat shorter: a good record, but not of the level the replay names.
    private string ShorterLevel()
    {
        // Works on a level parsed from the record's text, not on the fixture's level, which other
        // tests use.
        var level = LevelParser.Parse("changed", runs.Level.Record, [])!;
        level.end -= 1;
        return LevelWriter.Write(level);
    }

    // 64 MB of one letter: a few kilobytes packed, far more than any record unpacked.
    private static byte[] Bomb()
    {
        using var packed = new MemoryStream();
        // Brotli writes its last block when disposed, so this scope must close before the length
        // is taken. leaveOpen keeps the memory stream usable after that.
        using (var brotli = new BrotliStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var block = new byte[1 << 20];
            Array.Fill(block, (byte)'a');
            for (var i = 0; i < 64; i++)
            {
                brotli.Write(block);
            }
        }
        // Makes sure the submission stays small, so that it is the unpacked size that gets it
        // refused.
        Assert.True(packed.Length < 50_000, packed.Length.ToString());
        return packed.ToArray();
    }

    /// <summary>
    /// LevelHash is kept from the given replay whatever the record is, and that is how a replay
    /// comes to name one level and carry another.
    /// </summary>
    private static Replay WithRecord(Replay r, string? record) => new()
    {
        GameVersion = r.GameVersion,
        LevelName = r.LevelName,
        LevelHash = r.LevelHash,
        LevelRecord = record,
        Seed = r.Seed,
        Clocks = r.Clocks,
        FirstFrameSkip = r.FirstFrameSkip,
        GridBase = r.GridBase,
        FrameTicks = r.FrameTicks,
        Inputs = r.Inputs,
    };

    // The record is the replay's last field: without one the replay ends in a zero length, replaced here by these bytes.
    private static byte[] WithPackedRecord(Replay r, byte[] packed)
    {
        var bare = ReplayCodec.Write(WithRecord(r, null));
        Assert.Equal(0, bare[^1]);
        var bytes = new List<byte>(bare[..^1]);
        var n = (ulong)packed.Length;
        // The length goes out seven bits at a time, lowest first, with the top bit set on each
        // byte that has another after it. A length of 2000 becomes D0 0F: the low seven bits are
        // 50 hex plus the top bit, and 2000 >> 7 is 15.
        while (n >= 0x80)
        {
            bytes.Add((byte)(n | 0x80));
            n >>= 7;
        }
        bytes.Add((byte)n);
        bytes.AddRange(packed);
        return [.. bytes];
    }
}
