using System.Text;
using FlipBeat.Game.Content;

namespace FlipBeat.Host.Replays;

/// <summary>A level as a replay names it: its scene name, the hash of its written record and, when asked for, the record.</summary>
public sealed record LevelIdentity(string Name, byte[] Hash, string Record, bool Shipped = true)
{
    /// <param name="shipped">The level comes with the game, so a replay need not carry its record.</param>
    public static LevelIdentity Of(LevelData level, bool shipped = true)
    {
        var record = LevelWriter.Write(level);
        return new LevelIdentity(level.sceneName, Sha256.HashData(Encoding.UTF8.GetBytes(record)), record, shipped);
    }

    public string HashText => Convert.ToHexStringLower(Hash);
}
