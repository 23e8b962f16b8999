using FlipBeat.Host.Driver;

namespace FlipBeat.Desktop.Audio;

/// <summary>
/// The sync report's view of one song, step by step: each step of the world is compared with the song position
/// it was taken against, where the fed clock (the world's whole steps and the part of a step still owed) reached
/// that step between two frame readings of the heard song. A frame's whole steps alone stand up to half a step
/// from its reading: that is the world's grain (its states are 1/60 s apart), not the clock drifting.
/// </summary>
public sealed class StepSync
{
    // The fixed lead (output latency) is taken once the device has settled, not in the first moments of the song.
    private const double BaselineAfterSeconds = 0.5;
    private const int BaselineSteps = 60;

    private readonly double[] _steps = new double[StepAccumulator.MaxStepsPerFrame];
    private int _count;
    private bool _hasLast;
    private double _lastFed;
    private double _lastDiff;
    private double _baselineSum;
    private int _baselineCount;

    /// <summary>Where the fed clock stood against the heard song once this play settled.</summary>
    public double? Baseline { get; private set; }

    /// <summary>A new play: everything measured before belongs to the last one.</summary>
    public void Restart()
    {
        Interrupt();
        Baseline = null;
        _baselineSum = 0;
        _baselineCount = 0;
    }

    /// <summary>Paused or out of sight: the next reading starts afresh.</summary>
    public void Interrupt()
    {
        _count = 0;
        _hasLast = false;
    }

    /// <summary>The song clock the world stands at after a step.</summary>
    public void Step(double clock)
    {
        if (_count < _steps.Length)
        {
            _steps[_count++] = clock;
        }
    }

    /// <summary>
    /// A frame's reading: the fed clock then, and how far it is from the song heard then. The steps taken since the
    /// last reading are placed between the two, each where the fed clock reached it.
    /// </summary>
    public void Reading(SyncMeter meter, double fed, double diff, double startedAt, double? latency)
    {
        if (_hasLast && fed > _lastFed)
        {
            for (var i = 0; i < _count; i++)
            {
                var along = Math.Clamp((_steps[i] - _lastFed) / (fed - _lastFed), 0.0, 1.0);
                Add(meter, _steps[i] - startedAt, _lastDiff + along * (diff - _lastDiff), latency);
            }
        }
        _count = 0;
        _hasLast = true;
        _lastFed = fed;
        _lastDiff = diff;
    }

    private void Add(SyncMeter meter, double intoPlay, double diff, double? latency)
    {
        if (Baseline is { } baseline)
        {
            meter.Add(diff - baseline);
            return;
        }
        if (intoPlay < BaselineAfterSeconds)
        {
            return;
        }
        _baselineSum += diff;
        if (++_baselineCount == BaselineSteps)
        {
            Baseline = _baselineSum / BaselineSteps;
            meter.AddLatency(latency ?? Baseline.Value);
        }
    }
}
