namespace FlipBeat.Host.App;

/// <summary>
/// A line the host has for the player (progress that cannot be saved, say), shown by the window for a while
/// over whatever scene is up. Posted from any thread; the newest line wins.
/// </summary>
public sealed class PlayerNotice
{
    private string? _text;
    private int _posted;

    /// <summary>The line to show, or null.</summary>
    public string? Text => Volatile.Read(ref _text);

    /// <summary>Grows with each line posted, so a window can tell a new one from the one it shows.</summary>
    public int Posted => Volatile.Read(ref _posted);

    public void Post(string text)
    {
        Volatile.Write(ref _text, text);
        Interlocked.Increment(ref _posted);
    }
}
