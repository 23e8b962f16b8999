namespace FlipBeat.Engine;

/// <summary>Opens an address in the platform's browser; the platform decides which addresses it accepts.</summary>
public interface IBrowserOpener
{
    void Open(string address);
}
