using System.Runtime.InteropServices;

namespace FlipBeat.Host.Platform;

/// <summary>Ctrl+C and SIGTERM ask the frame loop to quit cleanly instead of killing the process.</summary>
public sealed class QuitSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _raised;

    public QuitSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; the window's close button still quits.
            }
        }
    }

    public bool Raised => _raised;

    public void Raise() => _raised = true;

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while quitting is already under way ends the process the usual way.
        context.Cancel = !_raised;
        _raised = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }
}
