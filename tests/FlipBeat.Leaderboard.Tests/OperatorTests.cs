/*
 * Checks what an operator sees when configuring and starting the server. The settings tests start
 * a server that keeps running and look at its answers, its log lines or its bound settings. The
 * refusal and help tests go through RunToExitAsync, which runs the server's dll as a child process
 * and collects its exit code and both output streams. Each test names a data or content folder of
 * its own, so what was or was not written there can be told apart from other runs.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>The server as an operator starts it: environment, appsettings.json, --help, JSON logs.</summary>
public sealed class OperatorTests
{
    [Fact]
    public async Task A_setting_in_the_environment_takes_effect_and_logs_can_be_JSON()
    {
        var dataDirectory = Directory.CreateTempSubdirectory("flipbeat-lb-env-").FullName;
        try
        {
            // A double underscore in an environment variable's name stands for the colon of a
            // configuration key, so the first entry sets Leaderboard:MaxScore.
            using var server = await ServerProcess.StartAsync(["--data-dir", dataDirectory], environment: new Dictionary<string, string>
            {
                ["Leaderboard__MaxScore"] = "5",
                ["Logging__Console__FormatterName"] = "json",
            });
            using var client = new HttpClient { BaseAddress = server.BaseAddress };
            using (var ok = await client.PostAsJsonAsync("/scores", new { playerName = "alice", score = 5 }))
            {
                Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
            }
            using (var over = await client.PostAsJsonAsync("/scores", new { playerName = "alice", score = 6 }))
            {
                // A score of 5 passed and 6 is the first one over. The limit quoted in the message
                // shows that the variable reached the check itself.
                Assert.Equal("{\"error\":\"score must be from 0 to 5\"}", await over.Content.ReadAsStringAsync());
            }
            var lines = server.Output.Where(l => l.Length > 0).ToArray();
            Assert.NotEmpty(lines);
            // A single line in the plain console format would make Parse throw, so this covers
            // whatever has been logged up to here, not just one sample.
            Assert.All(lines, line => Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(line).RootElement.ValueKind));
            Assert.Contains(lines, l => l.Contains("\"Category\":\"FlipBeat.Leaderboard\"", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    [Fact]
    public async Task Settings_in_appsettings_json_are_read_and_the_command_line_wins()
    {
        var root = Directory.CreateTempSubdirectory("flipbeat-lb-root-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "appsettings.json"),
                """{ "Leaderboard": { "MaxScore": 7, "RateLimitPermits": 2 } }""");
            // The content root is where appsettings.json is looked for. MaxScore is set only in
            // the file and RateLimitPermits in both places, so 7 shows that the file was read and
            // 50 instead of 2 shows that the argument beat it.
            await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite, ["--contentRoot", root, "--rate-limit-permits", "50"]);
            var settings = (LeaderboardSettings)host.Services.GetService(typeof(LeaderboardSettings))!;
            Assert.Equal((7, 50), (settings.MaxScore, settings.RateLimitPermits));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Each row holds the arguments, the exit code and the start of the error text. Code 2 goes
    /// with options that are wrong in themselves; code 1 goes with a well-formed option whose store
    /// cannot be reached.
    /// </summary>
    public static TheoryData<string[], int, string> Refusals => new()
    {
        { ["--max-scor", "5"], 2, "flipbeat-leaderboard: unknown option --max-scor (--help lists the options)" },
        { ["--max-score", "lots"], 2, "flipbeat-leaderboard: --max-score (Leaderboard:MaxScore) must be a whole number" },
        { ["--Leaderboard:RateLimit", "5"], 2, "flipbeat-leaderboard: unknown setting Leaderboard:RateLimit" },
        { ["--store", "redis://127.0.0.1:1"], 1, "flipbeat-leaderboard: cannot reach redis 127.0.0.1:1/0" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_options_stop_the_server_with_a_message_naming_them(string[] args, int exitCode, string message)
    {
        // The path is only made up here, not created, so finding the folder afterwards would mean
        // that the server made it.
        var dataDirectory = Path.Combine(Path.GetTempPath(), "flipbeat-lb-never-" + Guid.NewGuid().ToString("N"));
        var (code, output, errors) = await RunToExitAsync([.. args, "--data-dir", dataDirectory]);
        Assert.Equal(exitCode, code);
        // Only the beginning is compared, so more text may follow the message.
        Assert.StartsWith(message, errors);
        Assert.DoesNotContain("Now listening", output);
        Assert.False(Directory.Exists(dataDirectory), "nothing is written when the start is refused");
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_lists_every_option_and_writes_nothing(string help)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "flipbeat-lb-help-" + Guid.NewGuid().ToString("N"));
        var (code, output, errors) = await RunToExitAsync([help, "--data-dir", dataDirectory]);
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        // Runs over the server's own option table, so an option added there must show up in the
        // help, both as an argument and as an environment variable, without a change to this test.
        foreach (var (option, key, _) in LeaderboardOptions.All)
        {
            Assert.Contains(option + " VALUE", output);
            Assert.Contains("Leaderboard__" + key, output);
        }
        Assert.False(Directory.Exists(dataDirectory), "--help writes nothing");
    }

    private static async Task<(int Code, string Output, string Errors)> RunToExitAsync(string[] args)
    {
        // The dotnet command sets DOTNET_HOST_PATH to its own executable for the processes it
        // starts, so the child uses the same dotnet as the test run; without it, the one on PATH
        // is used.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dll has to come first: dotnet runs it and hands it the arguments that follow.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "FlipBeat.Leaderboard.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If they were read only after the exit, a
        // child that filled a pipe would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process only lets go of the handle. A server that started when it should
            // have refused would go on running after the timeout.
            process.Kill();
            throw;
        }
        // The reads complete when the streams close, so awaiting them after the exit gives the
        // whole text.
        return (process.ExitCode, await output, await errors);
    }
}
