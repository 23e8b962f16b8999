using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A row of the challenge list, covered until its challenge is completed.</summary>
public sealed class Challenge : Behaviour
{
    public Text? titleText;
    public Image? rewardImage;
    public Text? rewardText;
    public GameObject? cover;

    protected override void Start()
    {
        var completed = Services.Store.GetString(SaveKeys.CompletedChallenges);
        var title = titleText?.Value ?? "";
        cover?.SetActive(!completed.Contains(title, StringComparison.Ordinal));
    }
}
