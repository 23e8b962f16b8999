namespace FlipBeat.Host.Driver;

/// <summary>
/// Gathers how far the song clock the frames fed the game is from the song heard on the device, less the
/// device's fixed output latency (measured at each song start and kept apart).
/// </summary>
public sealed class SyncMeter
{
    private double _sum;
    private double _latencySum;

    public int Samples { get; private set; }

    public double Largest { get; private set; }

    public double Mean => Samples == 0 ? 0 : _sum / Samples;

    public int Starts { get; private set; }

    public double MeanLatency => Starts == 0 ? 0 : _latencySum / Starts;

    public void Add(double drift)
    {
        var d = Math.Abs(drift);
        _sum += d;
        Samples++;
        Largest = Math.Max(Largest, d);
    }

    public void AddLatency(double latency)
    {
        _latencySum += latency;
        Starts++;
    }
}
