using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>A clip with the volume it is played at.</summary>
[PlainData]
public sealed class Sound
{
    public float volume = 1f;
    public AudioClip? clip;
}
