/*
 * Pins down which frame the Animation component shows on each step. Make builds one animated
 * object in a harness with a fixed step of 0.05 seconds, and Shown advances it and records the
 * index of the visible sprite. At 10 frames per second a step is worth half a frame, so the
 * expected lists expose the rounding and the restart.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class AnimationTests
{
    private static (Harness H, Animation Anim, List<Sprite> Frames) Make(float fps, bool once, int frames = 4)
    {
        var h = new Harness(frameTime: 0.05f);
        var sprites = Enumerable.Range(0, frames).Select(k => new Sprite($"F{k}", 4, 4)).ToList();
        Animation? anim = null;
        h.Build(w =>
        {
            var o = w.CreateObject("Animated");
            anim = o.AddComponent<Animation>();
            anim.FPS = fps;
            anim.Images = sprites;
            anim.Coke = o.AddComponent<SpriteRenderer>();
            anim.once = once;
        });
        return (h, anim!, sprites);
    }

    private static List<int> Shown(Harness h, Animation anim, List<Sprite> frames, int steps)
    {
        var shown = new List<int>();
        for (var k = 0; k < steps; k++)
        {
            h.Step();
            // A sprite that is not in the list, or none, is recorded as -1 and so fails the
            // comparison.
            shown.Add(frames.IndexOf(anim.Coke!.Sprite!));
        }
        return shown;
    }

    [Fact]
    public void A_loop_lags_one_step_rounds_halves_to_even_and_drops_the_advance_of_the_restart()
    {
        var (h, anim, frames) = Make(fps: 10f, once: false);
        // A deconstructed variable cannot be declared with using, so this second one disposes the
        // harness.
        using var _ = h;
        // Step n shows the position (n - 1) x 0.5 rounded to even: 0.5 gives 0, 1.5 and 2.5 both
        // give 2. Step 8 reaches 3.5, which rounds to 4, past the last index, so frame 0 returns.
        // That step adds no advance, hence three zeros in a row and a cycle of eight steps.
        Assert.Equal(
            [0, 0, 1, 2, 2, 2, 3, 0, 0, 0, 1, 2, 2, 2, 3, 0, 0, 0, 1, 2, 2, 2, 3],
            Shown(h, anim, frames, 23));
    }

    [Fact]
    public void At_zero_frames_per_second_the_first_frame_stays()
    {
        var (h, anim, frames) = Make(fps: 0f, once: false);
        using var _ = h;
        Assert.All(Shown(h, anim, frames, 10), k => Assert.Equal(0, k));
    }

    [Fact]
    public void A_one_shot_plays_the_list_once_and_keeps_the_last_frame()
    {
        var (h, anim, frames) = Make(fps: 10f, once: true);
        using var _ = h;
        // The first frame is already in place after the build, before any step.
        Assert.Equal(0, frames.IndexOf(anim.Coke!.Sprite!));
        var shown = Shown(h, anim, frames, 12);
        Assert.Equal([0, 0, 1, 2, 2, 2, 3, 3, 3, 3, 3, 3], shown);
    }

    [Fact]
    public void An_image_target_is_used_when_no_renderer_is_set_and_no_frames_show_nothing()
    {
        using var h = new Harness(frameTime: 0.05f);
        Animation? withImage = null;
        Animation? empty = null;
        var frame = new Sprite("Only", 4, 4);
        h.Build(w =>
        {
            var a = w.CreateObject("A");
            withImage = a.AddComponent<Animation>();
            withImage.FPS = 10f;
            withImage.Images = [frame];
            withImage.img = a.AddComponent<Image>();
            var b = w.CreateObject("B");
            // This one gets no Images, and must run through the steps without failing and leave
            // its target empty.
            empty = b.AddComponent<Animation>();
            empty.FPS = 10f;
            empty.img = b.AddComponent<Image>();
        });
        h.Step(5);
        Assert.Same(frame, withImage!.img!.Sprite);
        Assert.Null(empty!.img!.Sprite);
    }
}
