namespace FlipBeat.Host.Replays;

/// <summary>What a replay says about itself before its frames: enough to refuse it without playing a frame.</summary>
public readonly record struct ReplayHeader(string GameVersion, string LevelName, byte[] LevelHash, long Frames);
