/*
 * Checks when the audio manager lets a sound through and that sounds can overlap. Each test saves
 * the channel settings, asks for sounds, steps the world once and then reads the one-shots the
 * harness recorded.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class SoundTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it, which the tests do through a
    /// discarded using variable.
    /// </summary>
    private static (Harness H, AudioManager Audio) Scene()
    {
        var h = new Harness();
        AudioManager? audio = null;
        h.Build(w =>
        {
            var o = w.CreateObject("Audio");
            var source = o.AddComponent<AudioSource>();
            audio = o.AddComponent<AudioManager>();
            audio.source = source;
        });
        return (h, audio!);
    }

    /// <summary>
    /// The flag picks which setting counts: with effects Off and music On, a music sound is heard.
    /// The match is case-sensitive, so "on" silences an effect even while music is On.
    /// </summary>
    [Theory]
    [InlineData("On", "Off", false, true)]
    [InlineData("On", "Off", true, false)]
    [InlineData("Off", "On", true, true)]
    [InlineData("", "", false, false)]
    [InlineData("on", "On", false, false)]
    public void A_sound_plays_only_when_its_channel_is_exactly_On(string sfx, string music, bool musicChannel, bool heard)
    {
        var (h, audio) = Scene();
        using var _ = h;
        h.Store.SetString(SaveKeys.SFX, sfx);
        h.Store.SetString(SaveKeys.Music, music);
        audio.PlaySound(new AudioClip("beep", 44100, 1, new float[10]), 0.7f, musicChannel);
        h.Step();
        Assert.Equal(heard ? 1 : 0, h.OneShots.Count);
    }

    [Fact]
    public void Two_quick_sounds_overlap()
    {
        var (h, audio) = Scene();
        using var _ = h;
        h.Store.SetString(SaveKeys.SFX, "On");
        var clip = new AudioClip("flip", 44100, 1, new float[10]);
        audio.PlaySound(clip, 1f, false);
        audio.PlaySound(clip, 0.5f, false);
        h.Step();
        Assert.Equal([("flip", 1f), ("flip", 0.5f)], h.OneShots);
    }
}
