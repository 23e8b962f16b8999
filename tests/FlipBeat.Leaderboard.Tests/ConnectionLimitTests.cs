using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using FlipBeat.Leaderboard.Storage;
using Xunit.Abstractions;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>
/// One client holding thousands of idle connections, more than the server has file handles, neither
/// brings it down nor locks out the others: past its own cap its connections are closed at once, and
/// past the cap in all (below the file-handle limit) any connection is, until there is room again.
/// </summary>
public sealed class ConnectionLimitTests(ITestOutputHelper output)
{
    private const int Idle = 2_000;
    private const int FileHandles = 1_024;

    private static readonly IPAddress s_crowd = IPAddress.Loopback;
    private static readonly IPAddress s_other = IPAddress.Parse("127.0.0.2");

    [Fact]
    public async Task Idle_connections_past_the_file_handle_limit_from_one_address_leave_everyone_else_served()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var dataDirectory = Directory.CreateTempSubdirectory("flipbeat-lb-conn-").FullName;
        try
        {
            using var server = await ServerProcess.StartAsync(
                ["--data-dir", dataDirectory, "--rate-limit-permits", "1000000"], fileHandles: FileHandles);
            var idle = await LoopbackClients.OpenIdleAsync(s_crowd, server.BaseAddress, Idle);
            try
            {
                using var other = LoopbackClients.ClientFrom(s_other, server.BaseAddress);
                using (var add = await other.PostAsJsonAsync("/scores", new { playerName = "outsider", score = 7 }))
                {
                    Assert.Equal(HttpStatusCode.OK, add.StatusCode);
                }
                Assert.Equal([new ScoreEntry("outsider", 7)], (await other.GetFromJsonAsync<ScoreEntry[]>("/scores"))!);

                // The crowd's own address gets nothing more while it holds its share.
                using var crowd = LoopbackClients.ClientFrom(s_crowd, server.BaseAddress);
                await AssertTurnedAwayAsync(crowd);
                Assert.False(server.HasExited);
                output.WriteLine($"{Idle} idle connections from one address ({idle.Count} connected), server limited to " +
                    $"{FileHandles} files: it holds {server.OpenFiles()} files, another address is served");
            }
            finally
            {
                Close(idle);
            }
            using var again = LoopbackClients.ClientFrom(s_crowd, server.BaseAddress);
            await ServedSoonAsync(again);
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    [Fact]
    public async Task Past_the_cap_in_all_connections_are_refused_and_the_server_lives_on()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var dataDirectory = Directory.CreateTempSubdirectory("flipbeat-lb-conn-").FullName;
        try
        {
            // No cap per client: only the one in all stands between the crowd and the file-handle limit.
            using var server = await ServerProcess.StartAsync(
                ["--data-dir", dataDirectory, "--max-connections-per-client", "100000"], fileHandles: FileHandles);
            var idle = await LoopbackClients.OpenIdleAsync(s_crowd, server.BaseAddress, Idle);
            int held;
            try
            {
                await Task.Delay(500);
                held = server.OpenFiles();
                Assert.False(server.HasExited);
                Assert.InRange(held, 1, FileHandles - 50);
                // Full up: even another address is turned away, and the server says so only in its log.
                using var turnedAway = LoopbackClients.ClientFrom(s_other, server.BaseAddress);
                await AssertTurnedAwayAsync(turnedAway);
            }
            finally
            {
                Close(idle);
            }
            using var other = LoopbackClients.ClientFrom(s_other, server.BaseAddress);
            await ServedSoonAsync(other);
            output.WriteLine($"{Idle} idle connections, no cap per client, server limited to {FileHandles} files: " +
                $"it held {held} files and served again once they closed");
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    // The connection is closed before a byte is read: the client sees a reset, at connect or at send.
    private static async Task AssertTurnedAwayAsync(HttpClient client)
    {
        var error = await Record.ExceptionAsync(() => client.GetAsync("/health/live"));
        Assert.True(error is HttpRequestException or SocketException or IOException, $"not turned away: {error}");
    }

    private static async Task ServedSoonAsync(HttpClient client)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var response = await client.GetAsync("/health/live");
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                return;
            }
            catch (Exception e) when (e is HttpRequestException or SocketException or IOException && attempt < 50)
            {
                // The server notices the closed connections as it reads them.
                await Task.Delay(100);
            }
        }
    }

    private static void Close(List<Socket> sockets)
    {
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }
    }
}
