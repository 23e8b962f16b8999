/*
 * Low-passes the music buses in place during sections that define a sweep. The constructor turns
 * those sections into frame spans, and Process filters the part of each span that overlaps the
 * block. Other frames pass unchanged. Filter state carries over between calls, so blocks must
 * arrive in time order.
 */
namespace FlipBeat.Game.Content;

/// <summary>The low-pass a build sweeps over the melodic bus, opening (or closing) across the section.</summary>
public sealed class SectionSweep
{
    private readonly List<(int Start, int End, float From, float To)> _spans = new();
    private readonly int _sampleRate;
    private StateVariableFilter _left;
    private StateVariableFilter _right;

    public SectionSweep(SongDefinition song, int sampleRate)
    {
        _sampleRate = sampleRate;
        var bar = 0;
        foreach (var s in song.Sections)
        {
            if (s.SweepFrom > 0f && s.SweepTo > 0f)
            {
                var start = (int)(bar * song.SecondsPerBar * sampleRate);
                var end = (int)((bar + s.Bars) * song.SecondsPerBar * sampleRate);
                _spans.Add((start, end, s.SweepFrom, s.SweepTo));
            }
            // Sections without a sweep still move the bar on, or later spans would start early.
            bar += s.Bars;
        }
    }

    public void Process(MixBus bus, int blockStart, int count)
    {
        foreach (var (start, end, from, to) in _spans)
        {
            var a = Math.Max(start, blockStart);
            var b = Math.Min(end, blockStart + count);
            for (var frame = a; frame < b; frame++)
            {
                // Counted from the overlap's first frame, so each block retunes before it filters.
                if ((frame - a) % 32 == 0)
                {
                    var p = (frame - start) / (float)(end - start);
                    // Moves by equal ratios: 200 to 3200 Hz passes 800 Hz halfway.
                    var hz = from * MathF.Pow(to / from, p);
                    _left.SetCutoff(hz, 0.3f, _sampleRate);
                    _right.TuneLike(_left);
                }
                var i = frame - blockStart;
                _left.Process(bus.MusicL[i]);
                _right.Process(bus.MusicR[i]);
                bus.MusicL[i] = _left.Low;
                bus.MusicR[i] = _right.Low;
            }
        }
    }
}
