namespace FlipBeat.Host.Replays;

/// <summary>A leaderboard that takes a run's replay with its score, to prove it.</summary>
public interface IReplayLeaderboard
{
    void AddScore(string playerName, int score, Replay? replay);
}
