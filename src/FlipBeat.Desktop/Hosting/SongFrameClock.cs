using FlipBeat.Desktop.Audio;
using FlipBeat.Host.Driver;

namespace FlipBeat.Desktop.Hosting;

/// <summary>
/// The machine's frame time, bent to follow a level's song as the device plays it; the device's side learns how
/// far the heard song is ahead of the clock fed to the world, to place sounds timed on that clock.
/// </summary>
public sealed class SongFrameClock(IFrameClock machine, AudioOutput audio, SongClock song) : IFrameClock
{
    public SongClock Song { get; } = song;

    public double NextFrame()
    {
        var fed = Song.Next(machine.NextFrame(), audio.ClockReading());
        audio.ClockLead = Song.Following ? Song.Heard - Song.Fed : null;
        return fed;
    }
}
