/*
 * Keeps each line in memory, unfiltered, in the order written.
 */
namespace FlipBeat.Engine.Testing;

public sealed class RecordingLog : ILog
{
    public List<string> Lines { get; } = new();

    public void Write(string line) => Lines.Add(line);
}
