using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Walks through the scene's colours and publishes the current target colour.</summary>
public sealed partial class ColorManager : Behaviour
{
    public static ColorManager? instance;

    public List<Color> colors = new();
    public float whichColor;
    public float colorSpeed;
    public Color color;
    public float colorLerpSpeed;
    private int whichActualColor;
    public bool WaitForDrop = true;
}
