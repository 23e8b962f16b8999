namespace FlipBeat.Engine;

/// <summary>
/// Plays a clip with a volume and a pitch, plus overlapping one-shots. The host mirrors this state onto the
/// audio device every frame; headless, the playback position advances with unscaled time.
/// </summary>
public sealed class AudioSource : Component
{
    [NotCopied]
    private readonly List<OneShot> _pendingOneShots = new(8);

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    /// <summary>Which of the mix's volumes this source answers to.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    public bool Loop { get; set; }

    /// <summary>While this plays, the host feeds the world a time that follows it as heard (a level's song).</summary>
    public bool IsClock { get; set; }

    /// <summary>For a clock source: seconds the world's picture trails the heard sound (the player's offset).</summary>
    public float ClockOffset { get; set; }

    [NotCopied]
    private bool _playing;
    [NotCopied]
    private bool _paused;

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>Grows on every <see cref="Play"/>, so the host knows to start over.</summary>
    public int PlayCount { get; private set; }

    public long OneShotCount { get; private set; }

    /// <summary>One-shots asked for since the host last took them.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => _pendingOneShots;

    public void Play()
    {
        _playing = true;
        _paused = false;
        Time = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        Time = 0f;
    }

    public void Pause()
    {
        if (_playing)
        {
            _paused = true;
        }
    }

    public void UnPause() => _paused = false;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => PlayOneShotIn(clip, 0f, volumeScale);

    /// <summary>
    /// A one-shot to be heard when the world's unscaled time has moved on by <paramref name="delay"/> seconds from
    /// the end of this step; a host with a device places it on that sample of this source's own sound.
    /// </summary>
    public void PlayOneShotIn(AudioClip? clip, float delay, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }
        _pendingOneShots.Add(new OneShot(clip, volumeScale, delay));
        OneShotCount++;
    }

    public void ClearPendingOneShots() => _pendingOneShots.Clear();

    internal override void Attached()
    {
        if (!GameObject.IsTemplate)
        {
            World.Audio.Add(this);
        }
    }

    internal override void Reused() => _pendingOneShots.Clear();

    protected internal override void OnCopied()
    {
        _playing = false;
        _paused = false;
        Time = 0f;
    }

    /// <summary>Headless playback: position moves with real time, and a clip that ends stops unless it loops.</summary>
    internal void Advance(float unscaledDt)
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }
        Time += unscaledDt * MathF.Max(0f, Pitch);
        var length = Clip.Length;
        if (length > 0f && Time >= length)
        {
            if (Loop)
            {
                Time %= length;
            }
            else
            {
                Stop();
            }
        }
    }
}

/// <param name="Delay">Seconds of the world's unscaled time after the step that played it; 0 for at once.</param>
public readonly record struct OneShot(AudioClip Clip, float VolumeScale, float Delay = 0f);
