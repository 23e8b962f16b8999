using System.Diagnostics;

namespace FlipBeat.Desktop.Hosting;

/// <summary>
/// Gives memory back to the system a while after a scene opens. Building a scene and painting its sprites leave
/// megabytes behind that no collection would return for a long while: the young generation keeps the space it
/// grew to for what comes next, and the C heap its free blocks. Collecting the young generations then costs a
/// pause of a millisecond or so, as little is left alive; it runs on a worker, once the scene has settled.
/// A full aggressive collection here held every thread long enough to put the picture 50 ms off the music.
/// </summary>
public sealed class HeapRelease : IThreadPoolWorkItem
{
    private const double AfterSeconds = 2;

    // Less than this allocated since the last release is not worth a pause.
    private const long WorthBytes = 4 << 20;

    private long _due;
    private long _allocatedAtLast;

    /// <summary>A scene opened: the release is due a while from now.</summary>
    public void SceneOpened() => _due = Stopwatch.GetTimestamp() + (long)(AfterSeconds * Stopwatch.Frequency);

    /// <summary>Once a frame; <paramref name="busy"/> while pictures are still being made or uploaded.</summary>
    public void Frame(bool busy)
    {
        if (_due == 0 || busy || Stopwatch.GetTimestamp() < _due)
        {
            return;
        }
        _due = 0;
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - _allocatedAtLast < WorthBytes)
        {
            return;
        }
        _allocatedAtLast = allocated;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public void Execute()
    {
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
