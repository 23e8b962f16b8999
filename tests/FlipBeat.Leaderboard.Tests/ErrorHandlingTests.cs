/*
 * Runs the server in this process with FailingStore in place of the real store, so that requests
 * reaching the store throw. The tests then compare status and body exactly, which leaves no room
 * for the exception's message to slip into an answer.
 */
using System.Net;
using System.Text;

namespace FlipBeat.Leaderboard.Tests;

/// <summary>A failure inside the server shows the client a fixed generic answer, never its details.</summary>
public sealed class ErrorHandlingTests
{
    [Theory]
    [InlineData("Production")]
    [InlineData("Development")]
    public async Task Store_failures_answer_a_generic_500_without_details(string environment)
    {
        // The environment is varied because ASP.NET Core shows exception details in Development by
        // default; the answer must be the same in both. Logging is off, so the expected failures
        // do not fill the test output.
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite,
            ["--environment", environment, "--Logging:LogLevel:Default", "None"], storeOverride: new FailingStore());

        using var add = await host.Client.PostAsync("/scores",
            new StringContent("{\"playerName\":\"abcde\",\"score\":5}", Encoding.UTF8, "application/json"));
        using var list = await host.Client.GetAsync("/scores");

        foreach (var response in new[] { add, list })
        {
            Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
            Assert.Equal("{\"error\":\"internal error\"}", await response.Content.ReadAsStringAsync());
        }
    }

    [Fact]
    public async Task Health_reports_an_unreachable_store_as_503()
    {
        await using var host = await LeaderboardHost.StartAsync(TestStores.Sqlite,
            ["--Logging:LogLevel:Default", "None"], storeOverride: new FailingStore());
        using var response = await host.Client.GetAsync("/health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.Equal("{\"status\":\"unavailable\"}", await response.Content.ReadAsStringAsync());
    }
}
