using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>The leaderboard view: one row per place from the top, the player's own rows marked.</summary>
public sealed partial class LeaderboardGetter : Behaviour
{
    public const string YouSuffix = " (you)";

    private static readonly ClassWide<LeaderboardGetter> s_instance = new();

    public static LeaderboardGetter? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public List<Text> nameText = new();
    public List<Text> scoreText = new();
    public List<LeaderboardRecord> scores = new();

    /// <summary>A row under the others for the player's own place when the list has it below the rows shown.</summary>
    public GameObject? ownRow;
    public Text? ownPlaceText;
    public Text? ownNameText;
    public Text? ownScoreText;

    protected override void Awake()
    {
        instance = this;
        RememberBlankRows();
        GetScores();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Row k is place k + 1; rows the list does not reach, and rows of nameless records, are left as they were.</summary>
    public void GetScores()
    {
        scores = new List<LeaderboardRecord>(Services.Leaderboard.List());
        var savedName = Services.Store.GetString(SaveKeys.SavedName);
        for (var k = 0; k < scores.Count; k++)
        {
            var record = scores[k];
            if (string.IsNullOrEmpty(record.PlayerName) || k >= nameText.Count)
            {
                continue;
            }
            var label = nameText[k];
            label.Value = record.PlayerName;
            if (k < scoreText.Count)
            {
                scoreText[k].Value = record.Score.ToString();
            }
            if (label.Value == savedName)
            {
                label.Value += YouSuffix;
                label.Color = Color.White;
            }
        }
        ShowOwnRow(savedName);
    }

    private void ShowOwnRow(string savedName)
    {
        if (ownRow is null)
        {
            return;
        }
        var place = savedName.Length == 0 ? -1 : scores.FindIndex(r => r.PlayerName == savedName);
        var below = place >= nameText.Count;
        ownRow.SetActive(below);
        if (!below)
        {
            return;
        }
        if (ownPlaceText is not null)
        {
            ownPlaceText.Value = (place + 1) + ".";
        }
        if (ownNameText is not null)
        {
            ownNameText.Value = savedName + YouSuffix;
        }
        if (ownScoreText is not null)
        {
            ownScoreText.Value = scores[place].Score.ToString();
        }
    }
}
