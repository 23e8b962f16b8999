namespace FlipBeat.Host.Driver;

/// <summary>
/// While a level's song plays, the frame time fed to the world follows the song as it is heard: the device's
/// position (it moves in buffer-sized steps, so it is predicted by the real time between readings and pulled
/// toward each reading), less the player's offset. Small differences are eased away; more than two frames
/// behind is caught up at once and more than two frames ahead is waited out (at the song's start, its output
/// latency); far ahead later on (a device that stalled) the world slows instead of stopping. With no song playing, or one bent by a pitch change (the death's
/// wind-down), the frame time is the real one.
/// </summary>
public sealed class SongClock
{
    /// <summary>The world's step, and the unit of the snapping rule.</summary>
    public const double Frame = 1.0 / 60.0;

    /// <summary>Past this many frames off, the difference is not eased but closed at once.</summary>
    public const double SnapFrames = 2.0;

    /// <summary>Ahead by more than this, the world slows rather than stands still.</summary>
    public const double MaxWait = 0.25;

    // A reading that has not moved for this long is a device that stalled, not one between two buffer steps.
    private const double StallAfter = 0.1;

    // Share of the difference closed per frame: gentle enough that a reading's jitter is not seen.
    private const double HeardEase = 0.05;
    private const double FedEase = 0.1;
    private const double SlowestRate = 0.9;
    private const double PitchTolerance = 1e-3;

    private int _play = -1;
    private double _heard;
    private bool _settled;
    private double _wrapped;
    private double _lastPosition;
    private double _still;

    /// <summary>Off, the world runs on real time as if there were no song (for comparison).</summary>
    public bool Locked { get; set; } = true;

    /// <summary>Song seconds the world has been fed since the song started (its clock, as the world sees the song).</summary>
    public double Fed { get; private set; }

    /// <summary>The smoothed heard position of the song, before the player's offset.</summary>
    public double Heard => _heard;

    /// <summary>True while a song is being followed.</summary>
    public bool Following { get; private set; }

    /// <summary>The frame time to feed the world, given the real time since the last frame and the song now.</summary>
    public double Next(double realSeconds, in SongReading song)
    {
        if (!song.Playing)
        {
            Following = false;
            return realSeconds;
        }
        var pitch = Math.Max(song.Pitch, 1e-3);
        var position = Unwrapped(song);
        if (song.Play != _play)
        {
            _play = song.Play;
            _wrapped = 0;
            position = song.Position;
            _heard = position;
            Fed = song.StartedAt;
            _settled = false;
            _lastPosition = position;
            _still = 0;
        }
        else if (!Following)
        {
            // Resumed after a pause: the world's clock stood still with the song; the heard position is taken anew.
            _heard = position;
            _lastPosition = position;
            _still = 0;
        }
        else
        {
            _heard += realSeconds * pitch;
            var off = position - _heard;
            _heard = Math.Abs(off) > SnapFrames * Frame ? position : _heard + off * HeardEase;
            _still = position == _lastPosition ? _still + realSeconds : 0;
            _lastPosition = position;
        }
        Following = true;
        var dt = Locked && Math.Abs(pitch - 1.0) < PitchTolerance ? Follow(realSeconds, _heard - song.Offset) : realSeconds;
        Fed += dt * pitch;
        return dt;
    }

    // A looping song's position runs on across its wraps, so the clock never sees it jump back.
    private double Unwrapped(in SongReading song)
    {
        var position = song.Position + _wrapped;
        if (song.LoopLength > 0 && position < _heard - song.LoopLength / 2)
        {
            _wrapped += song.LoopLength;
            position += song.LoopLength;
        }
        return position;
    }

    private double Follow(double real, double target)
    {
        var behind = target - (Fed + real);
        if (behind > SnapFrames * Frame)
        {
            return real + behind;
        }
        if (behind < -SnapFrames * Frame)
        {
            // At the song's start the world waits out the whole output latency, so the first beat is seen as
            // it is heard; later, far ahead means the device stalled, and the game goes on, only slower.
            var wait = !_settled || (behind > -MaxWait && _still < StallAfter);
            return wait ? Math.Max(0.0, real + behind) : real * SlowestRate;
        }
        _settled = true;
        return Math.Max(0.0, real + behind * FedEase);
    }
}

/// <summary>
/// A song as the device plays it, read once per frame.
/// </summary>
/// <param name="Playing">Started on the device and not paused.</param>
/// <param name="Play">Changes when the song is started again.</param>
/// <param name="Position">Seconds into the song being heard now, the device's output latency taken off.</param>
/// <param name="StartedAt">Seconds into the song at which this play started.</param>
/// <param name="Pitch">The playback rate.</param>
/// <param name="Offset">The player's offset: seconds the world's picture trails the heard song.</param>
/// <param name="LoopLength">For a looping song its length (its position wraps back by that much); else 0.</param>
public readonly record struct SongReading(bool Playing, int Play, double Position, double StartedAt, double Pitch, double Offset, double LoopLength = 0);
