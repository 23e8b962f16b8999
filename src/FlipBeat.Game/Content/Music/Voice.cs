namespace FlipBeat.Game.Content;

/// <summary>
/// One sounding note. The renderer asks it for the part of each block it covers; the voice keeps
/// its own oscillator and filter state between blocks.
/// </summary>
public abstract class Voice
{
    /// <summary>Envelopes and filter sweeps are recomputed every this many samples and ramped between.</summary>
    protected const int ControlRate = 16;

    protected Voice(int startFrame, int lengthFrames, int sampleRate)
    {
        StartFrame = startFrame;
        EndFrame = startFrame + Math.Max(1, lengthFrames);
        SampleRate = sampleRate;
    }

    public int StartFrame { get; }

    public int EndFrame { get; }

    protected int SampleRate { get; }

    /// <summary>Adds this voice's share of the block that starts at <paramref name="blockStart"/>.</summary>
    public void Render(int blockStart, int count, MixBus bus)
    {
        var from = Math.Max(StartFrame, blockStart);
        var to = Math.Min(EndFrame, blockStart + count);
        if (to > from)
        {
            Render(from - StartFrame, from - blockStart, to - from, bus);
        }
    }

    /// <param name="local">Frames since the voice began, for the first frame to render.</param>
    /// <param name="offset">Index in the block's buffers of that frame.</param>
    protected abstract void Render(int local, int offset, int count, MixBus bus);

    /// <summary>A short fade over the last frames, so a voice cut off at its end never clicks.</summary>
    protected float Tail(int local)
    {
        var left = EndFrame - StartFrame - local;
        return left >= FadeFrames ? 1f : left * (1f / FadeFrames);
    }

    private const int FadeFrames = 256;

    /// <summary>The local frame from which <see cref="Tail"/> is below 1.</summary>
    protected int FadeStart => EndFrame - StartFrame - FadeFrames;

    protected static float Decay(float seconds, int sampleRate) => MathF.Exp(-1f / (seconds * sampleRate));

    /// <summary>Soft saturation, about tanh for small inputs.</summary>
    protected static float Drive(float x)
    {
        x = Math.Clamp(x, -3f, 3f);
        return x * (27f + x * x) / (27f + 9f * x * x);
    }
}
