using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// What brings a player straight back: the level's attempt count (saved per level), the run's progress in
/// percent, the results' replay keys (Space, R, Enter) and the numbers on the victory card.
/// </summary>
public sealed class RetryLoop : Behaviour
{
    public GameManager? manager;
    public Text? attemptText;
    public Text? progressText;
    public Text? resultsText;
    public Text? victoryDistanceText;
    public Text? victoryStarsText;
    public Text? victoryCoinsText;
    public Text? victoryAttemptsText;
    public Text? victoryTimeText;

    /// <summary>A practice run or a playtest counts no attempt and stores nothing.</summary>
    public bool counts = true;

    public const string PlaytestLine = "PLAYTEST  ·  ESC BACK TO THE EDITOR";

    public int attempts;
    public float runTime;
    private int shownPercent = -1;
    private bool replayAsked;
    private bool victoryShown;
    private bool resultsShown;

    protected override void Start()
    {
        if (!manager.IsAlive())
        {
            return;
        }
        if (manager.playtest)
        {
            counts = false;
            attempts = 1;
            SetText(attemptText, PlaytestLine);
            return;
        }
        var key = SaveKeys.AttemptsOf(manager.highscoreString);
        var store = Services.Store;
        attempts = store.GetInt(key) + 1;
        if (counts)
        {
            store.SetInt(key, attempts);
        }
        SetText(attemptText, "ATTEMPT " + attempts);
        // On the results Space plays again, as it did before the keys could move the focus; Enter presses the focused button.
        World.UI.SpaceKeptBy = manager.deathGO;
    }

    /// <summary>The run's distance as a whole percent of the level, 0 to 100.</summary>
    public static int Percent(float distance, int end) => end <= 0 ? 0 : Math.Clamp((int)(distance / end * 100f), 0, 100);

    protected override void Update()
    {
        if (!manager.IsAlive())
        {
            return;
        }
        var percent = Percent(manager.score, manager.end);
        if (percent != shownPercent)
        {
            shownPercent = percent;
            SetText(progressText, NumberText.Percent(percent));
        }
        if (Shown(manager.victoryGO))
        {
            ShowVictory();
            return;
        }
        runTime += Time.DeltaTime;
        if (Shown(manager.deathGO))
        {
            if (!resultsShown)
            {
                resultsShown = true;
                SetText(resultsText, "ATTEMPT " + attempts + "   " + percent + "%");
            }
            ReplayOnKey();
        }
    }

    private void ReplayOnKey()
    {
        if (replayAsked || !(Input.KeyDown(Key.Space) || Input.KeyDown(Key.R) || Input.KeyDown(Key.Enter)))
        {
            return;
        }
        replayAsked = true;
        manager!.PlayAgain();
    }

    private void ShowVictory()
    {
        if (victoryShown)
        {
            return;
        }
        victoryShown = true;
        var gm = manager!;
        SetText(victoryDistanceText, NumberText.Metres(gm.end));
        SetText(victoryStarsText, NumberText.Of(gm.player.IsAlive() ? gm.player.stars : 0));
        SetText(victoryCoinsText, NumberText.Of(gm.player.IsAlive() ? gm.player.coins : 0));
        SetText(victoryAttemptsText, NumberText.Of(attempts));
        SetText(victoryTimeText, Clock(runTime));
        if (counts)
        {
            Services.Get<LevelSelectFocus>().Won = World.ActiveSceneName;
        }
    }

    /// <summary>Minutes and seconds, as "1:05".</summary>
    public static string Clock(float seconds) => NumberText.Clock((int)Math.Max(0f, seconds));

    private static bool Shown(GameObject? o) => o.IsAlive() && o.ActiveSelf;

    private static void SetText(Text? label, string value)
    {
        if (label.IsAlive())
        {
            label.Value = value;
        }
    }
}
