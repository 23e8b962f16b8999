using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// With the beat click on, a short tick for every main beat of the chart, asked for a little ahead and timed to
/// the moment the director's clock reaches the beat's cue, so the host can place it on that sample of the song.
/// </summary>
public sealed class BeatClick : Behaviour
{
    /// <summary>How far ahead of its cue a tick is asked for: more than a frame and the device's whole latency (a pipe or Bluetooth can hold a good part of a second).</summary>
    public const float Lookahead = 1.5f;

    public GameManager? manager;
    public AudioSource? source;
    public AudioClip? tick;
    public float volume = 0.8f;

    private bool on;
    private int next;
    private float lastTime;

    protected override void Awake() => on = Services.Store.GetString(SaveKeys.BeatClick) == SaveKeys.On;

    protected override void Update()
    {
        if (!on || !manager.IsAlive() || !source.IsAlive())
        {
            return;
        }
        var now = manager.ChartTime;
        // A new run starts its clock again, and the ticks with it.
        if (now < lastTime)
        {
            next = 0;
        }
        lastTime = now;
        var beats = manager.beats;
        var scale = Time.TimeScale;
        if (!manager.countUp || !source.IsPlaying || scale <= 0f)
        {
            return;
        }
        while (next < beats.Count && beats[next].time - manager.beatOffset - now <= Lookahead)
        {
            var ahead = beats[next].time - manager.beatOffset - now;
            // A cue already passed (the song only just started) gets no tick rather than a late one.
            if (ahead > 0f)
            {
                source.PlayOneShotIn(tick, ahead / scale, volume);
            }
            next++;
        }
    }
}
