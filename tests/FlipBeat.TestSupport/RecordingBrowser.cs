/*
 * Keeps each address in call order and launches no browser.
 */
namespace FlipBeat.Engine.Testing;

public sealed class RecordingBrowser : IBrowserOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string address) => Opened.Add(address);
}
