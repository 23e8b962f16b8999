namespace FlipBeat.Game.Content;

/// <summary>
/// One block of the mix: the drum bus (never ducked), the melodic bus (ducked by the kick)
/// and the mono sends into the echo and the room.
/// </summary>
public sealed class MixBus
{
    public MixBus(int blockFrames)
    {
        DrumL = new float[blockFrames];
        DrumR = new float[blockFrames];
        MusicL = new float[blockFrames];
        MusicR = new float[blockFrames];
        DelaySend = new float[blockFrames];
        ReverbSend = new float[blockFrames];
    }

    public float[] DrumL { get; }
    public float[] DrumR { get; }
    public float[] MusicL { get; }
    public float[] MusicR { get; }
    public float[] DelaySend { get; }
    public float[] ReverbSend { get; }

    public void Clear()
    {
        Array.Clear(DrumL);
        Array.Clear(DrumR);
        Array.Clear(MusicL);
        Array.Clear(MusicR);
        Array.Clear(DelaySend);
        Array.Clear(ReverbSend);
    }

    /// <summary>Equal-power pan gains for a position from −1 (left) to 1 (right).</summary>
    public static (float Left, float Right) Pan(float pan)
    {
        var a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        return (MathF.Cos(a) * 1.4142f, MathF.Sin(a) * 1.4142f);
    }
}
