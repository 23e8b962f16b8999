using FlipBeat.Game;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Testing;

namespace FlipBeat.Host.Tests.Replays;

/// <summary>A place on the leaderboard, and the challenge for first place, come from a server's list only.</summary>
[Collection("Game worlds")]
public class LeaderboardPlaceTests(GameContent content) : IClassFixture<GameContent>
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Being_first_completes_number_one_only_when_a_server_said_so(bool fromServer, int place)
    {
        using var run = new RecordedRun(content.Game, dieAt: 30f);
        // The player's own score is the only one there, as on a board kept offline.
        run.Board.ApplyAdds = true;
        run.Board.ListIsFromServer = fromServer;
        run.World.OpenSceneNow("Neon Drive");
        run.PlayUntilScored();
        run.PlayToResults();
        run.World.LoadScene(MenuScene.SceneName);
        for (var i = 0; i < 120; i++)
        {
            run.Driver.Frame(run.World, default);
        }

        Assert.Equal(RecordedRun.Player, Assert.Single(run.Board.List()).PlayerName);
        Assert.Equal(place, run.Store.GetInt(SaveKeys.LeaderboardPlace));
        Assert.Equal(fromServer, run.Store.GetString(SaveKeys.CompletedChallenges).Contains("Number One", StringComparison.Ordinal));
    }
}
