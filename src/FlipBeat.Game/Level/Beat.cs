using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>One entry of a beat chart: a cue time on the song clock and two values whose meaning depends on the list.</summary>
[PlainData]
public sealed class Beat
{
    public string name = "";
    public float time;
    public float i1;
    public float i2;
}
