namespace FlipBeat.Engine;

/// <summary>One running iterator and what it waits for; pooled, so handles check the generation.</summary>
internal sealed class Sequence(SequenceScheduler scheduler)
{
    public readonly SequenceScheduler Scheduler = scheduler;
    public IEnumerator<Wait>? Routine;
    public Behaviour? Owner;
    public int Generation;
    public bool Done;
    public double ResumeAt;
    public long EarliestFrame;
}
