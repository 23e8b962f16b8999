/*
 * Fills a memory store with an ad identifier, a player name and a leaderboard address setting,
 * then checks what OnlineServices passes on.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Host.Online;

namespace FlipBeat.Online.Tests;

public class OnlineServicesTests
{
    [Fact]
    public void The_ad_identifiers_saved_in_the_store_are_passed_to_the_game_and_nothing_else_is()
    {
        var store = new MemoryStore();
        store.SetString("ads-game-id", "7654321");
        store.SetString("SavedName", "Nova Flip");
        store.SetString(OnlineServices.LeaderboardUrlSetting, "");
        using var services = OnlineServices.Open(store, null, null, [], new RecordingLog());
        var settings = services.GameSettings(store);
        // The whole dictionary is compared, so an extra entry such as SavedName fails as surely as
        // a missing identifier.
        Assert.Equal(new Dictionary<string, string> { ["ads-game-id"] = "7654321" }, settings);
        Assert.IsType<LocalLeaderboard>(services.Leaderboard);
    }
}
