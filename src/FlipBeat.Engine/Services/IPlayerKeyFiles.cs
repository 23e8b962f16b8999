namespace FlipBeat.Engine;

/// <summary>
/// The player's signing key carried between machines: the host writes it to a file and reads it back; the game
/// only asks and shows the answer.
/// </summary>
public interface IPlayerKeyFiles
{
    /// <summary>Where <see cref="Export"/> writes the key of this player, and where an empty import path reads from.</summary>
    string ExportPath(string playerName);

    /// <summary>Writes the key to <see cref="ExportPath"/>; the answer says where, or why not.</summary>
    KeyFileAnswer Export(string playerName);

    /// <summary>Takes the key in the file at <paramref name="path"/> (empty: the export path) in place of this machine's.</summary>
    KeyFileAnswer Import(string path, string playerName);
}

/// <summary>What an export or import did, in words for the player.</summary>
public readonly record struct KeyFileAnswer(bool Done, string Message);

/// <summary>No key to carry: a test's world, or a host without a save folder.</summary>
public sealed class NoPlayerKeyFiles : IPlayerKeyFiles
{
    public static readonly NoPlayerKeyFiles Instance = new();

    public string ExportPath(string playerName) => "";

    public KeyFileAnswer Export(string playerName) => new(false, "There is no save folder to write the key to.");

    public KeyFileAnswer Import(string path, string playerName) => new(false, "There is no save folder to keep a key in.");
}
