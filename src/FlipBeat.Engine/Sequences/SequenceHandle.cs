/*
 * Pairs a pooled sequence with the generation it had at the start, so a handle kept after
 * recycling no longer matches.
 */
namespace FlipBeat.Engine;

/// <summary>Refers to one started sequence; stopping a finished one does nothing.</summary>
public readonly struct SequenceHandle
{
    private readonly Sequence? _sequence;
    private readonly int _generation;

    internal SequenceHandle(Sequence sequence)
    {
        _sequence = sequence;
        _generation = sequence.Generation;
    }

    public bool IsRunning => _sequence is not null && _sequence.Generation == _generation && !_sequence.Done;

    public void Stop()
    {
        if (IsRunning)
        {
            // Only flags the end; the routine is disposed when the scheduler recycles the
            // sequence.
            _sequence!.Done = true;
            _sequence.Scheduler._anyEnded = true;
        }
    }
}
