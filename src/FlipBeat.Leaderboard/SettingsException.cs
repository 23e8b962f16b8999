namespace FlipBeat.Leaderboard;

/// <summary>A setting given on the command line or in configuration cannot be used.</summary>
public sealed class SettingsException(string message) : Exception(message);
