using FlipBeat.Engine;

namespace FlipBeat.Host.Platform;

/// <summary>Diagnostic lines on standard error, so standard output keeps only the run summary.</summary>
public sealed class ConsoleLog : ILog
{
    private readonly TextWriter _writer;

    public ConsoleLog(TextWriter? writer = null) => _writer = writer ?? Console.Error;

    public void Write(string line)
    {
        lock (_writer)
        {
            _writer.WriteLine($"flipbeat: {line}");
            _writer.Flush();
        }
    }
}
