using FlipBeat.Engine;

namespace FlipBeat.Game.Content;

/// <summary>
/// A metronome as a clip: the beat click on every beat from the clip's first sample, louder on each bar's
/// first beat, so a loop of it is a steady click whose beats are exactly where the clip's clock says.
/// </summary>
public static class ClickTrack
{
    public const string ClipName = "CalibrationClicks";

    private const float Accent = 1f;
    private const float Offbeat = 0.6f;

    /// <summary>
    /// The track in the library, added the first time with its samples made on a worker: the screen opens at
    /// once, and every later opening finds it made.
    /// </summary>
    public static AudioClip AddTo(AssetLibrary assets, float bpm, int beats)
    {
        if (assets.LoadClip(ClipName) is { } made)
        {
            return made;
        }
        var clip = Start(bpm, beats);
        assets.Add(clip);
        return clip;
    }

    private static AudioClip Start(float bpm, int beats)
    {
        var rate = SongRenderer.SampleRate;
        var seconds = beats * 60f / bpm;
        var clip = new AudioClip(ClipName, rate, 2, lengthSeconds: seconds);
        _ = Task.Run(() => clip.SetSamples(Render(bpm, beats)));
        return clip;
    }

    public static float[] Render(float bpm, int beats)
    {
        var rate = SongRenderer.SampleRate;
        var tick = SoundEffects.Render(SoundEffects.Click);
        var frames = (int)Math.Round(beats * 60.0 / bpm * rate);
        var samples = new float[frames * 2];
        for (var k = 0; k < beats; k++)
        {
            var at = (int)Math.Round(k * 60.0 / bpm * rate) * 2;
            var gain = k % 4 == 0 ? Accent : Offbeat;
            var n = Math.Min(tick.Length, samples.Length - at);
            for (var i = 0; i < n; i++)
            {
                samples[at + i] += tick[i] * gain;
            }
        }
        return samples;
    }
}
