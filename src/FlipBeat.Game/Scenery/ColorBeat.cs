using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Flashes one image on every main beat of the drop, unless the player asked for reduced flashing.</summary>
public sealed partial class ColorBeat : Behaviour
{
    protected override bool OnlyDraws => true;

    public Color col;
    public Image? img;
    private float a;
    public float beatSize;
    public float idleA;
    public float lerpSpeed;

    public void Beat()
    {
        var director = GameManager.instance;
        if (director.IsAlive() && director.drop && !DisplaySettings.ReducesFlashing(Services.Store))
        {
            a = beatSize;
        }
    }

    protected override void Update()
    {
        col = col with { A = a };
        var next = Maths.Lerp(a, idleA, lerpSpeed);
        // The image shows this frame's alpha before the decay, so a flash is seen at its full size.
        if (img.IsAlive())
        {
            img.Color = col;
        }
        a = next;
    }
}
