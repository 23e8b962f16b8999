using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Flashes one image on every main beat of the drop.</summary>
public sealed partial class ColorBeat : Behaviour
{
    public Color col;
    public Image? img;
    private float a;
    public float beatSize;
    public float idleA;
    public float lerpSpeed;
}
