namespace FlipBeat.Host.Import;

/// <summary>A FLAC stream's info block: what every frame header may leave out.</summary>
public sealed record FlacInfo(int Rate, int Channels, int Depth, long TotalSamples, int MostBlock);
