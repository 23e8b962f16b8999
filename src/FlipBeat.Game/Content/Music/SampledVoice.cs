using System.Numerics;
using System.Runtime.InteropServices;

namespace FlipBeat.Game.Content;

/// <summary>
/// Plays back a hit rendered once: every kick (or snare, clap, hat) of one velocity sounds the
/// same, so the drums are synthesised once per kind and velocity and then mixed in like samples.
/// </summary>
public sealed class SampledVoice : Voice
{
    private readonly Hit _hit;

    public SampledVoice(int start, Hit hit, int sampleRate)
        : base(start, hit.Frames, sampleRate) => _hit = hit;

    protected override void Render(int local, int offset, int count, MixBus bus)
    {
        var h = _hit;
        Add(h.DrumL.AsSpan(local, count), bus.DrumL.AsSpan(offset, count));
        Add(h.DrumR.AsSpan(local, count), bus.DrumR.AsSpan(offset, count));
        Add(h.ReverbSend.AsSpan(local, count), bus.ReverbSend.AsSpan(offset, count));
    }

    private static void Add(ReadOnlySpan<float> from, Span<float> to)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var source = MemoryMarshal.Cast<float, Vector<float>>(from);
            var target = MemoryMarshal.Cast<float, Vector<float>>(to[..from.Length]);
            for (var v = 0; v < source.Length; v++)
            {
                target[v] += source[v];
            }
            i = source.Length * Vector<float>.Count;
        }
        for (; i < from.Length; i++)
        {
            to[i] += from[i];
        }
    }

    /// <summary>One rendered hit: its drum-bus channels and its send to the room.</summary>
    public sealed class Hit
    {
        private Hit(int frames)
        {
            Frames = frames;
            DrumL = new float[frames];
            DrumR = new float[frames];
            ReverbSend = new float[frames];
        }

        public int Frames { get; }
        public float[] DrumL { get; }
        public float[] DrumR { get; }
        public float[] ReverbSend { get; }

        /// <summary>Renders a drum voice that starts at frame 0 to its end.</summary>
        public static Hit From(Voice voice)
        {
            var frames = voice.EndFrame - voice.StartFrame;
            var hit = new Hit(frames);
            var bus = new MixBus(frames);
            voice.Render(0, frames, bus);
            Array.Copy(bus.DrumL, hit.DrumL, frames);
            Array.Copy(bus.DrumR, hit.DrumR, frames);
            Array.Copy(bus.ReverbSend, hit.ReverbSend, frames);
            return hit;
        }
    }
}
