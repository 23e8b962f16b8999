using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A level-select entry: the level's best distance as a bar and as "best m / full m" labels.</summary>
public sealed class Level : Behaviour
{
    public string HighscoreString = "";
    public Slider? highscoreSlider;
    public int seconds;
    public Text? mxvalue;
    public Text? value;

    protected override void Awake()
    {
        var best = Services.Store.GetInt(HighscoreString);
        if (highscoreSlider is not null)
        {
            highscoreSlider.MaxValue = seconds;
            highscoreSlider.Value = best;
        }
        if (value is not null)
        {
            value.Value = best + "m";
        }
        if (mxvalue is not null)
        {
            mxvalue.Value = seconds + "m";
        }
    }
}
