namespace FlipBeat.Host.Replays;

/// <summary>Bytes that are not a replay this game can play: cut short, out of range, or of another format.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
