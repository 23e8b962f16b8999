using System.Collections;

namespace FlipBeat.Engine;

/// <summary>One running iterator and what it waits for; pooled, so handles check the generation.</summary>
internal sealed class Sequence
{
    public IEnumerator? Routine;
    public Behaviour? Owner;
    public int Generation;
    public bool Done;
    public double ResumeAt;
    public long EarliestFrame;
}
