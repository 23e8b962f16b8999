using FlipBeat.Engine;

namespace FlipBeat.Host.Replays;

/// <summary>
/// The leaderboard as the game sees it, with the run's replay taken at the moment a score is sent: handed on with
/// the score, and offered to the best runs. While a replay is watched nothing is sent: watching is not playing.
/// </summary>
public sealed class RunScores(ILeaderboardClient inner) : ILeaderboardClient
{
    public ILeaderboardClient Inner { get; } = inner;

    public ReplayRecorder? Recorder { get; set; }

    public BestRuns? Best { get; set; }

    /// <summary>Set while a replay plays.</summary>
    public bool Muted { get; set; }

    /// <summary>The replay of the last score sent, if it came from a level run.</summary>
    public Replay? LastReplay { get; private set; }

    public void AddScore(string playerName, int score)
    {
        if (Muted)
        {
            return;
        }
        var replay = Recorder?.Snapshot();
        LastReplay = replay;
        if (replay is not null)
        {
            Best?.Offer(replay, score);
        }
        if (Inner is IReplayLeaderboard proving)
        {
            proving.AddScore(playerName, score, replay);
        }
        else
        {
            Inner.AddScore(playerName, score);
        }
    }

    public IReadOnlyList<LeaderboardRecord> List() => Inner.List();

    public bool ListIsFromServer => Inner.ListIsFromServer;
}
