using FlipBeat.Engine;

namespace FlipBeat.Desktop.Demo;

/// <summary>Starts the song and plays the tone every 1.5 s over it, so a capture shows when sound came out.</summary>
public sealed class DemoBeeper : Behaviour
{
    public AudioSource? song;
    public AudioSource? effects;
    public AudioClip? tone;

    protected override void Start()
    {
        song?.Play();
        StartSequence(Beep());
    }

    private IEnumerator<Wait> Beep()
    {
        while (true)
        {
            effects?.PlayOneShot(tone, 0.9f);
            yield return Wait.For(1.5f);
        }
    }
}
