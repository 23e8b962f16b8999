/*
 * Drives the menu's runner in a small hand-built world. Demo creates the audio, two edge points,
 * the runner and a trigger sensor at x -4; a test then steps the harness and reads back position,
 * trail gravity, animator trigger and one-shot sounds. Walls never touch the runner itself: they
 * overlap the sensor, whose MenuDetection holds the runner to flip. The tests take one Step before
 * acting, because that step puts the runner on its starting edge.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class MenuPlayerTests
{
    private sealed class Demo : IDisposable
    {
        public Harness H { get; } = new();
        public MenuPlayer Runner { get; private set; } = null!;
        public GameObject Sensor { get; private set; } = null!;
        public ParticleEmitter Trail { get; private set; } = null!;
        public Animator Anim { get; private set; } = null!;
        public Sprite Default { get; } = new("RunnerDefault", 8, 8);

        /// <summary>
        /// The settings go into the store before Build, so they are already there when the
        /// components first run.
        /// </summary>
        public Demo(string sfx = "On")
        {
            H.Store.SetString("SFX", sfx);
            H.Store.SetString("Music", "On");
            H.Build(w =>
            {
                var audio = w.CreateObject("Audio");
                audio.AddComponent<AudioManager>().source = audio.AddComponent<AudioSource>();

                // The two points differ in x (-5 and -6), so a test can tell that the runner takes
                // its x from the down point even when it is at the top.
                var up = w.CreateObject("Up");
                up.Transform.Position = new Vector3(-5f, 2.5f, 0f);
                var down = w.CreateObject("Down");
                down.Transform.Position = new Vector3(-6f, -2.5f, 0f);

                var runner = w.CreateObject("Runner");
                // This start matches neither point on any axis, so the position after the first
                // step must have been set by the runner.
                runner.Transform.Position = new Vector3(3f, 1f, 4f);
                Trail = runner.AddComponent<ParticleEmitter>();
                Anim = runner.AddComponent<Animator>();
                Runner = runner.AddComponent<MenuPlayer>();
                Runner.sprite = runner.AddComponent<SpriteRenderer>();
                Runner.playerAnim = Anim;
                Runner.part = Trail;
                Runner.upPos = up.Transform;
                Runner.downPos = down.Transform;
                Runner.defaultSprite = Default;
                Runner.switchSFX = new Sound { clip = new AudioClip("flip", 100, 1, new float[10]), volume = 0.6f };

                Sensor = w.CreateObject("Sensor");
                Sensor.Transform.Position = new Vector3(-4f, 0f, 0f);
                var box = Sensor.AddComponent<BoxCollider>();
                // Eight high around y 0, the sensor spans -4 to 4 and so covers walls at both
                // edges.
                box.Size = new Vector2(1f, 8f);
                box.IsTrigger = true;
                Sensor.AddComponent<MenuDetection>().player = Runner;
            });
        }

        /// <summary>
        /// Places the wall at the sensor's x, so it overlaps without having to move. The contact is
        /// reported during later steps, so callers step before they read the result.
        /// </summary>
        public GameObject Wall(float y, string tag = "Enemy")
        {
            var wall = H.World.CreateObject("Wall");
            wall.Tag = tag;
            wall.Transform.Position = new Vector3(-4f, y, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 2f);
            return wall;
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void The_runner_starts_on_the_bottom_edge_below_the_down_point()
    {
        using var d = new Demo();
        d.H.Step();
        Assert.Equal(new Vector3(-6f, -2.5f, 0f), d.Runner.Transform.Position);
        Assert.Equal(-0.5f, d.Trail.GravityModifier);
        Assert.Same(d.Default, d.Runner.sprite!.Sprite);
        Assert.Same(d.Runner, MenuPlayer.instance);
    }

    [Fact]
    public void A_wall_in_the_sensor_flips_the_runner_with_sound_trigger_and_trail()
    {
        using var d = new Demo();
        d.H.Step();
        d.Wall(-2.5f);
        d.H.Step(2);
        Assert.Equal(2.5f, d.Runner.Transform.Position.Y);
        Assert.Equal("Top", d.Anim.LastTrigger);
        Assert.Equal(0.5f, d.Trail.GravityModifier);
        Assert.Equal([("flip", 0.6f)], d.H.OneShots);

        // The first wall is still inside the sensor. Only a wall that enters flips the runner, so
        // this one causes a single flip back down.
        d.Wall(2.5f);
        d.H.Step(2);
        Assert.Equal(-2.5f, d.Runner.Transform.Position.Y);
        Assert.Equal("Bottom", d.Anim.LastTrigger);
        Assert.Equal(-0.5f, d.Trail.GravityModifier);
    }

    /// <summary>
    /// The position ends where it began (-2.5 to 2.5 to -2.5), so the two recorded sounds are what
    /// tell two flips from none.
    /// </summary>
    [Fact]
    public void Two_walls_in_one_frame_flip_twice_back_to_the_same_edge()
    {
        using var d = new Demo();
        d.H.Step();
        d.Wall(-2.5f);
        d.Wall(2.5f);
        d.H.Step(2);
        Assert.Equal(-2.5f, d.Runner.Transform.Position.Y);
        Assert.Equal(2, d.H.OneShots.Count);
        Assert.Equal("Bottom", d.Anim.LastTrigger);
    }

    [Fact]
    public void Only_enemies_flip_the_runner_and_with_effects_off_it_flips_silently()
    {
        using var d = new Demo(sfx: "Off");
        d.H.Step();
        d.Wall(-2.5f, tag: "Coin");
        d.H.Step(2);
        Assert.Equal(-2.5f, d.Runner.Transform.Position.Y);
        d.Wall(-2.5f);
        d.H.Step(2);
        Assert.Equal(2.5f, d.Runner.Transform.Position.Y);
        Assert.Empty(d.H.OneShots);
    }

    [Fact]
    public void At_height_zero_the_runner_goes_to_the_top_and_it_never_drifts_sideways()
    {
        using var d = new Demo();
        d.H.Step();
        // Zero counts as the lower side, so Switch goes up. It sets y and z but leaves x at 9; the
        // next step pulls x back to -6.
        d.Runner.Transform.Position = new Vector3(9f, 0f, 2f);
        d.Runner.Switch();
        Assert.Equal(new Vector3(9f, 2.5f, 0f), d.Runner.Transform.Position);
        d.H.Step();
        Assert.Equal(-6f, d.Runner.Transform.Position.X);
    }

    [Fact]
    public void Disabling_the_runner_has_no_lasting_effect()
    {
        using var d = new Demo();
        d.H.Step();
        d.Runner.Enabled = false;
        Assert.True(d.Runner.Enabled);
        // The x returning to -6 shows that the per-frame work still runs, not just that the flag
        // reads true.
        d.Runner.Transform.Position = new Vector3(9f, -2.5f, 0f);
        d.H.Step();
        Assert.Equal(-6f, d.Runner.Transform.Position.X);
    }
}
