using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A level-select entry's best run as a percent of the level, and how often it was tried.</summary>
public sealed class LevelBest : Behaviour
{
    public string HighscoreString = "";
    public int end;
    public Text? percentText;

    protected override void Awake()
    {
        var store = Services.Store;
        var best = RetryLoop.Percent(store.GetInt(HighscoreString), end);
        var tries = store.GetInt(SaveKeys.AttemptsOf(HighscoreString));
        if (percentText.IsAlive())
        {
            percentText.Value = tries == 0 ? "BEST 0%" : "BEST " + best + "%  ·  " + tries + (tries == 1 ? " TRY" : " TRIES");
        }
    }
}
