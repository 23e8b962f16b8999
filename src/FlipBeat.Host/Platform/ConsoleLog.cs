using FlipBeat.Engine;

namespace FlipBeat.Host.Platform;

/// <summary>Diagnostic lines on standard error, so standard output keeps only the run summary.</summary>
public sealed class ConsoleLog : ILog
{
    /// <summary>What every message of the game to its user starts with.</summary>
    public const string Prefix = "flipbeat: ";

    private readonly TextWriter _writer;

    public ConsoleLog(TextWriter? writer = null) => _writer = writer ?? Console.Error;

    public void Write(string line)
    {
        lock (_writer)
        {
            _writer.WriteLine(Prefix + line);
            _writer.Flush();
        }
    }
}
