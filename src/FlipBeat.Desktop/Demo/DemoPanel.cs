/*
 * Drives the demo's sound and interface from one behaviour. Start begins the song and a repeating
 * sequence that shares PlayTone with outside callers, while Update copies the playback position to
 * the slider. The references are optional, and a missing one skips the action that needs it.
 */
using FlipBeat.Engine;

namespace FlipBeat.Desktop.Demo;

/// <summary>The demo's controls: a button plays the tone, the toggle pauses the song, the field greets.</summary>
public sealed class DemoPanel : Behaviour
{
    public AudioSource? song;
    public AudioSource? effects;
    public AudioClip? tone;
    public Text? status;
    public Slider? progress;
    public InputField? nameField;
    public ParticleEmitter? sparks;

    protected override void Start()
    {
        song?.Play();
        StartSequence(Beep());
    }

    private IEnumerator<Wait> Beep()
    {
        while (true)
        {
            // Comes before the wait, so the first tone sounds without a 1.5 s delay.
            PlayTone();
            yield return Wait.For(1.5f);
        }
    }

    public void PlayTone()
    {
        effects?.PlayOneShot(tone, 0.9f);
        sparks?.Burst(20);
    }

    public void SetMusic(bool on)
    {
        if (song is null)
        {
            return;
        }
        if (on)
        {
            song.UnPause();
        }
        else
        {
            song.Pause();
        }
    }

    public void Greet()
    {
        if (status is not null && nameField is not null)
        {
            status.Value = nameField.Text.Length == 0 ? "Hello!" : $"Hello, {nameField.Text}!";
        }
    }

    protected override void Update()
    {
        // A zero length would make the division meaningless; 6 s into a 24 s clip gives 0.25.
        if (progress is not null && song?.Clip is { } clip && clip.Length > 0f)
        {
            progress.Value = song.Time / clip.Length;
        }
    }
}
