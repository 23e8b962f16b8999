namespace FlipBeat.Game.Import;

/// <summary>
/// Hears a song's beat a step at a time: the spectrum frame by frame, then the tempo windows, then
/// beats, bars and sections. A host runs <see cref="Step"/> (or <see cref="Run"/>) on a worker and
/// reads <see cref="Progress"/> from any thread; nothing here waits, reads files or keeps time.
/// </summary>
public sealed class BeatAnalyzer
{
    private const int FramesPerStep = 1024;
    private const int WindowsPerStep = 8;
    private const float FramesShare = 0.8f;
    private const float TempoShare = 0.1f;

    /// <summary>Half of the stretch whose mean flux is taken off each frame's.</summary>
    private const float LocalMeanSeconds = 0.5f;

    /// <summary>Beats at the ends of the song with less onset than this share of a typical beat's are in silence, not music.</summary>
    private const float EdgeSupport = 0.03f;

    private readonly OnsetEnvelope _envelope;
    private int _nextFrame;
    private float[] _onset = [];
    private float[] _lowOnset = [];
    private TempoPath? _path;
    private float _progress;

    public BeatAnalyzer(ReadOnlySpan<float> samples, int channels, int sampleRate) =>
        _envelope = new OnsetEnvelope(samples, channels, sampleRate);

    /// <summary>0 before the first step, 1 when <see cref="Result"/> is ready.</summary>
    public float Progress => Volatile.Read(ref _progress);

    public BeatAnalysis? Result { get; private set; }

    public OnsetEnvelope Envelope => _envelope;

    /// <summary>Does one short piece of the work; true once the analysis is finished.</summary>
    public bool Step()
    {
        if (Result is not null)
        {
            return true;
        }
        if (_nextFrame < _envelope.FrameCount)
        {
            _nextFrame = _envelope.Compute(_nextFrame, FramesPerStep);
            Report(FramesShare * _nextFrame / Math.Max(1, _envelope.FrameCount));
            return false;
        }
        if (_path is null)
        {
            var half = (int)(LocalMeanSeconds * _envelope.FrameRate);
            _onset = OnsetShaping.AboveLocalMean(_envelope.Onset, half);
            _lowOnset = OnsetShaping.AboveLocalMean(_envelope.LowOnset, half);
            _path = new TempoPath(_onset, _envelope.FrameRate);
            return false;
        }
        if (!_path.Score(WindowsPerStep))
        {
            Report(FramesShare + TempoShare * _path.ScoredWindows / _path.WindowCount);
            return false;
        }
        _path.Solve();
        Result = Finish(_path);
        Report(1f);
        return true;
    }

    public BeatAnalysis Run(CancellationToken cancel = default)
    {
        while (!Step())
        {
            cancel.ThrowIfCancellationRequested();
        }
        return Result!;
    }

    private BeatAnalysis Finish(TempoPath path)
    {
        var (_, frames, midpoints, alternates) = TempoOctave.Choose(_onset, _lowOnset, path.Period, _envelope.FrameRate);
        var placed = Place(frames);
        var beats = new List<float>(placed.Count);
        foreach (var f in placed)
        {
            beats.Add(_envelope.FrameTime(f));
        }
        var positions = DownbeatFinder.Positions(_envelope, _lowOnset, _onset, placed);
        var first = Array.IndexOf(positions, 0);
        var downbeats = new List<float>();
        for (var i = 0; i < beats.Count; i++)
        {
            if (positions[i] == 0)
            {
                downbeats.Add(beats[i]);
            }
        }
        var sections = SectionFinder.Find(_envelope, downbeats, out var barLoudness);
        var drop = SectionFinder.Drop(sections, barLoudness, downbeats, _envelope.Duration);
        return new BeatAnalysis
        {
            Bpm = Tempo(beats),
            Beats = beats,
            FirstDownbeat = first,
            Downbeats = downbeats,
            Sections = sections,
            Drop = drop,
            Duration = _envelope.Duration,
            MidpointSupport = midpoints,
            AlternateSupport = alternates,
        };
    }

    /// <summary>Each beat moved onto its onset's peak to a fraction of a frame; beats in silence at either end dropped.</summary>
    private List<float> Place(List<int> frames)
    {
        var support = new float[frames.Count];
        var placed = new List<float>(frames.Count);
        for (var i = 0; i < frames.Count; i++)
        {
            var (value, at) = OnsetShaping.PeakNear(_onset, frames[i], 2);
            support[i] = value;
            placed.Add(at);
        }
        if (frames.Count == 0)
        {
            return placed;
        }
        var sorted = (float[])support.Clone();
        Array.Sort(sorted);
        var floor = MathF.Max(1e-3f, EdgeSupport * sorted[sorted.Length / 2]);
        var first = 0;
        while (first < frames.Count && support[first] < floor)
        {
            first++;
        }
        var last = frames.Count - 1;
        while (last >= first && support[last] < floor)
        {
            last--;
        }
        return placed.GetRange(first, last - first + 1);
    }

    /// <summary>Beats a minute from the mean of the middle of the sorted gaps, so a few odd gaps do not move it.</summary>
    private static float Tempo(List<float> beats)
    {
        if (beats.Count < 2)
        {
            return 0f;
        }
        var gaps = new float[beats.Count - 1];
        for (var i = 0; i < gaps.Length; i++)
        {
            gaps[i] = beats[i + 1] - beats[i];
        }
        Array.Sort(gaps);
        var from = gaps.Length / 4;
        var to = Math.Max(from + 1, gaps.Length - gaps.Length / 4);
        var sum = 0f;
        for (var i = from; i < to; i++)
        {
            sum += gaps[i];
        }
        return 60f * (to - from) / sum;
    }

    private void Report(float value) => Volatile.Write(ref _progress, value);
}
