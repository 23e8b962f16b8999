using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Walks through the scene's colours and publishes the current target colour.</summary>
public sealed partial class ColorManager : Behaviour
{
    private static readonly ClassWide<ColorManager> s_instance = new();

    public static ColorManager? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public List<Color> colors = new();
    public float whichColor;
    public float colorSpeed;
    public Color color;
    public float colorLerpSpeed;
    private int whichActualColor;
    public bool WaitForDrop = true;

    // The colour is only painted (the practice checkpoint keeps the cycle's place only to paint it again).
    protected override bool OnlyDraws => true;

    protected override void Awake()
    {
        instance = this;
        whichColor = 0f;
        if (colors.Count > 0)
        {
            color = colors[0];
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        var index = Cycling() ? Advance() : Maths.RoundToInt(whichColor);
        if (index >= 0 && index < colors.Count)
        {
            color = colors[index];
        }
    }

    private bool Cycling()
    {
        if (!WaitForDrop)
        {
            return true;
        }
        var director = GameManager.instance;
        return director.IsAlive() && director.drop;
    }

    private int Advance()
    {
        // Tested against last frame's index, so the last colour shows for a single frame before the wrap.
        if (whichActualColor == colors.Count - 1)
        {
            whichColor = 0f;
            whichActualColor = 0;
        }
        whichColor += Time.DeltaTime * colorSpeed;
        whichActualColor = Maths.Clamp(Maths.RoundToInt(whichColor), 0, colors.Count - 1);
        return whichActualColor;
    }
}
