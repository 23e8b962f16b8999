using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Blends one graphic toward the scene's target colour a little every frame.</summary>
public sealed class DropColo : Behaviour
{
    protected override bool OnlyDraws => true;

    public Image? img;
    public SpriteRenderer? coke;
    public Color Yuh = new(0f, 0f, 0f, 1f);
    public Text? notext;

    protected override void Update()
    {
        var cycle = ColorManager.instance;
        if (!cycle.IsAlive())
        {
            return;
        }
        var target = cycle.color + Yuh;
        var t = cycle.colorLerpSpeed;
        // Only the first graphic that is set follows the colour.
        if (img.IsAlive())
        {
            img.Color = Color.Lerp(img.Color, target, t);
        }
        else if (coke.IsAlive())
        {
            coke.Color = Color.Lerp(coke.Color, target, t);
        }
        else if (notext.IsAlive())
        {
            notext.Color = Color.Lerp(notext.Color, target, t);
        }
    }
}
