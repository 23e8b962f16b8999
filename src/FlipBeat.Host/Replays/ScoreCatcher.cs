using FlipBeat.Engine;

namespace FlipBeat.Host.Replays;

/// <summary>Catches the scores a replayed run sends, with the frame each was sent in.</summary>
internal sealed class ScoreCatcher : ILeaderboardClient
{
    public int Sent { get; private set; }

    public int Score { get; private set; }

    public string Name { get; private set; } = "";

    public int Frame { get; private set; } = -1;

    public int CurrentFrame { get; set; }

    public void AddScore(string playerName, int score)
    {
        Sent++;
        Name = playerName;
        Score = score;
        Frame = CurrentFrame;
    }

    public IReadOnlyList<LeaderboardRecord> List() => [];
}
