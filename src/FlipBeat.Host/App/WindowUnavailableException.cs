namespace FlipBeat.Host.App;

/// <summary>The window cannot be opened here (no display); the run ends with this message.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
