using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A row of the challenge list, covered until its challenge is completed.</summary>
public sealed class Challenge : Behaviour
{
    public Text? titleText;
    public Image? rewardImage;
    public Text? rewardText;
    public GameObject? cover;

    /// <summary>On the row, shown once the challenge is completed (where the cover says how far there is to go).</summary>
    public GameObject? done;

    /// <summary>On the cover: how far the player is from the challenge.</summary>
    public Text? progressText;
    public Achievement? goal;
    public List<string> distanceKeys = new();

    protected override void Start()
    {
        var completed = Services.Store.GetString(SaveKeys.CompletedChallenges);
        var title = titleText?.Value ?? "";
        var open = !completed.Contains(title, StringComparison.Ordinal);
        cover?.SetActive(open);
        done?.SetActive(!open);
        if (open && progressText is not null && goal is not null)
        {
            progressText.Value = ChallengeProgress.Describe(goal, Services.Store, distanceKeys, Services.Leaderboard.ListIsFromServer);
        }
    }
}
