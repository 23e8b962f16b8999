using FlipBeat.Engine;
using FlipBeat.Host.Driver;

namespace FlipBeat.Host.Tests.Driver;

/// <summary>
/// A display drawing every <paramref name="frame"/> seconds beside a sound device that plays the level's song
/// exactly: the song heard is the real time since the device took it up (at the frame after the world started
/// it), at its pitch, standing still while paused. The frame time given to the world is the song clock's.
/// </summary>
public sealed class FakeSongDevice(World world, double frame) : IFrameClock
{
    private readonly SongClock _song = new();
    private int _play = -1;

    /// <summary>The song as heard now.</summary>
    public double Heard { get; private set; }

    public double NextFrame()
    {
        var source = Song();
        var reading = default(SongReading);
        if (source is { IsPlaying: true })
        {
            if (source.PlayCount != _play)
            {
                _play = source.PlayCount;
                Heard = 0;
            }
            else
            {
                Heard += frame * source.Pitch;
            }
            reading = new SongReading(true, _play, Heard, 0, source.Pitch, source.ClockOffset);
        }
        return _song.Next(frame, reading);
    }

    private AudioSource? Song()
    {
        var sources = world.Audio.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].IsClock && !sources[i].IsDestroyed)
            {
                return sources[i];
            }
        }
        return null;
    }
}
