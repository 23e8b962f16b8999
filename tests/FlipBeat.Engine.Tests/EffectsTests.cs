/*
 * Checks particle emitters, animators and audio sources by building one object in a Harness world,
 * stepping frames by hand and reading the component back. A default frame lasts a sixtieth of a
 * second, so the frame counts below are times in disguise: 30 steps are half a second. Commands
 * such as Burst and SetTrigger act at once and are checked before the next step, while emission,
 * ageing and playback move on with the steps.
 */
using System.Numerics;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Engine.Tests;

public class EffectsTests
{
    [Fact]
    public void An_emitter_emits_at_its_rate_and_stops_when_switched_off_while_its_particles_live_on()
    {
        using var h = new Harness();
        ParticleEmitter e = null!;
        h.Build(w =>
        {
            e = w.CreateObject("Trail").AddComponent<ParticleEmitter>();
            e.Rate = 60f;
            e.Lifetime = 0.5f;
            e.GravityModifier = 1f;
        });
        // One second at 60 per second emits about 60, and a life of 0.5 seconds leaves the younger
        // half, about 30, alive. The ranges allow for rounding at the edges.
        h.Step(60);
        Assert.InRange(e.Emitted, 58, 61);
        Assert.InRange(e.Count, 28, 31);
        e.Emitting = false;
        var emitted = e.Emitted;
        h.Step(10);
        Assert.Equal(emitted, e.Emitted);
        Assert.True(e.Count > 0);
        // Forty frames have now passed since the switch-off, 0.67 seconds, so even the last
        // particle has outlived its 0.5.
        h.Step(30);
        Assert.Equal(0, e.Count);
        // A burst works while Emitting is false, which templates of one-off effects rely on.
        e.Burst(12);
        Assert.Equal(12, e.Count);
    }

    [Fact]
    public void A_copy_of_an_effect_made_after_an_earlier_copy_went_emits_into_its_buffer_without_allocating()
    {
        using var h = new Harness();
        GameObject template = null!;
        h.Build(w =>
        {
            template = w.CreateTemplate("Burst");
            template.AddComponent<ParticleEmitter>().Emitting = false;
        });
        var first = h.World.Instantiate(template, Vector3.Zero, 0f);
        first.GetComponent<ParticleEmitter>()!.Burst(40);
        h.World.Destroy(first);
        h.Step();

        var second = h.World.Instantiate(template, Vector3.Zero, 0f).GetComponent<ParticleEmitter>()!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        second.Burst(40);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The buffer comes back empty: none of the first copy's particles show in the second.
        Assert.Equal(40, second.Count);
        h.Step();
        Assert.Equal(40, second.Count);
    }

    [Fact]
    public void An_animator_plays_the_clip_of_a_trigger_and_holds_its_last_key()
    {
        using var h = new Harness();
        Animator a = null!;
        var clip = new AnimationClip("flip");
        clip.Rotation.Add(new FloatKey(0f, 0f));
        clip.Rotation.Add(new FloatKey(0.1f, 180f));
        clip.Scale.Add(new VectorKey(0f, new Vector3(1f, 0.6f, 1f)));
        clip.Scale.Add(new VectorKey(0.1f, Vector3.One));
        h.Build(w =>
        {
            var o = w.CreateObject("Runner");
            o.AddComponent<SpriteRenderer>();
            a = o.AddComponent<Animator>();
            a.Triggers["Top"] = clip;
        });
        // A trigger with no clip is still recorded as the last one and does not throw.
        a.SetTrigger("Nothing");
        Assert.Equal("Nothing", a.LastTrigger);
        a.SetTrigger("Top");
        Assert.Equal(new Vector3(1f, 0.6f, 1f), a.Transform.LocalScale);
        // Three frames are 0.05 seconds, halfway to the key at 0.1, so the rotation is near 90 of
        // its 180 degrees.
        h.Step(3);
        Assert.InRange(a.Transform.LocalRotation, 80f, 100f);
        h.Step(10);
        Assert.Equal(180f, a.Transform.LocalRotation);
        Assert.Null(a.Playing);
    }

    [Fact]
    public void A_source_plays_pauses_and_ends_with_its_clip_and_one_shots_overlap()
    {
        using var h = new Harness();
        AudioSource s = null!;
        var song = new AudioClip("song", 100, 1, new float[100]);
        var blip = new AudioClip("blip", 100, 1, new float[10]);
        h.Build(w => s = w.CreateObject("Music").AddComponent<AudioSource>());
        s.Clip = song;
        s.Play();
        h.Step(30);
        Assert.Equal(0.5f, s.Time, 2);
        s.Pause();
        h.Step(30);
        Assert.Equal(0.5f, s.Time, 2);
        Assert.False(s.IsPlaying);
        s.UnPause();
        // With the pause left out, 70 frames have played, 1.17 seconds, which is past the song's
        // one second.
        h.Step(40);
        Assert.False(s.IsPlaying);
        s.PlayOneShot(blip, 0.5f);
        s.PlayOneShot(blip, 1f);
        h.Step();
        Assert.Equal([("blip", 0.5f), ("blip", 1f)], h.OneShots);
    }
}
