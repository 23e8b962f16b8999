namespace FlipBeat.Engine;

/// <summary>The two groups of sources the player sets a volume for.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
