using FlipBeat.Engine;

namespace FlipBeat.Online.Tests;

/// <summary>A log the client's worker thread may write while the test reads it.</summary>
public sealed class LockedLog : ILog
{
    private readonly List<string> _lines = new();

    public void Write(string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }

    public bool Any(string part)
    {
        lock (_lines)
        {
            return _lines.Exists(l => l.Contains(part, StringComparison.Ordinal));
        }
    }
}
