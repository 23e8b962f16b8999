namespace FlipBeat.Host.Import;

/// <summary>A file that cannot become a level; the message is for the player.</summary>
public sealed class ImportRefusedException(string message) : Exception(message);
