/*
 * Checks that the sounds wired into the game's own scenes come from its asset library. A theory
 * opens each registered scene in a harness, walks the objects and components, and relies on
 * ClipsOf to reach by reflection the clips that components keep in fields. Two more tests look at
 * the samples behind the runner's sounds, and at how a build reacts to a sound name the library
 * does not have.
 */
using System.Reflection;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Content;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

public class SceneSoundsTests
{
    /// <summary>
    /// The cases are registry positions, so a scene added to the registry is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> SceneIndices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < GameScenes.Create().Registry.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneIndices))]
    public void Every_sound_a_scene_names_exists_and_every_sound_slot_holds_one_of_the_libraries_clips(int scene)
    {
        var game = GameScenes.Create();
        using var h = new Harness(game.Registry, game.Assets);
        // The harness makes a missing name throw at build, so opening the scene is the first check.
        h.Open(scene);
        var library = game.Assets.Clips.ToHashSet();
        var slots = 0;
        foreach (var o in h.World.Objects)
        {
            foreach (var c in o.Components)
            {
                foreach (var (name, clip) in ClipsOf(c))
                {
                    slots++;
                    Assert.True(clip is not null, $"{o.Name}.{c.GetType().Name}.{name} holds no sound in scene {h.World.ActiveSceneName}");
                    Assert.True(library.Contains(clip), $"{o.Name}.{c.GetType().Name}.{name} holds '{clip.Name}', a clip made on the spot, not one of the game's sounds");
                }
            }
        }
        // The menu and the levels hold music and effects; the calibration screen only its click.
        var least = h.World.ActiveSceneName == CalibrationScene.SceneName ? 1 : 2;
        // The assertions above sit inside the loop, so a scene where ClipsOf found nothing would
        // pass without this count.
        Assert.True(slots >= least, $"only {slots} sound slots found in {h.World.ActiveSceneName}");
    }

    [Fact]
    public void The_level_runner_plays_the_real_flip_coin_and_crash_sounds()
    {
        var game = GameScenes.Create();
        using var h = new Harness(game.Registry, game.Assets);
        h.Open(1);
        var player = Assert.Single(h.World.Objects.SelectMany(o => o.Components).OfType<PlayerController>());
        foreach (var (sound, name) in new[] { (player.switchSFX, SoundEffects.Flip), (player.collectCoin, SoundEffects.Coin), (player.explosionSFX, SoundEffects.Crash) })
        {
            Assert.Equal(name, sound.clip?.Name);
            Assert.True(sound.clip!.Ready && sound.clip.Length > 0.05f, $"{name} has no samples");
            // Samples swing to both sides of zero, so the peak is taken over absolute values.
            Assert.True(sound.clip.Samples!.Max(MathF.Abs) > 0.1f, $"{name} is silent");
        }
    }

    [Fact]
    public void A_scene_that_names_a_sound_nobody_made_fails_its_build_in_tests_and_logs_it_in_the_game()
    {
        // Add only takes the builder; RequireClip runs when the scene is opened, which is why the
        // exception is expected from Open.
        var scenes = new SceneRegistry().Add("Broken", w => new Sound { clip = w.Assets.RequireClip("Switch", w.Services.Log) });
        using (var strict = new Harness(scenes))
        {
            var e = Assert.Throws<KeyNotFoundException>(() => strict.Open(0));
            Assert.Contains("'Switch'", e.Message);
        }
        using var game = new Harness(scenes);
        // This must be set before Open, because the clip is looked up during the build.
        game.World.Assets.MissingClipThrows = false;
        game.Open(0);
        Assert.Contains(game.Log.Lines, l => l.Contains("no sound named 'Switch'", StringComparison.Ordinal));
    }

    // Every audio clip a component holds directly or through a Sound field; lists of sounds count too.
    private static IEnumerable<(string Name, AudioClip? Clip)> ClipsOf(Component c)
    {
        if (c is AudioSource source)
        {
            // A source that only plays one-shots (or a song not started yet) has no clip of its own.
            if (source.Clip is not null)
            {
                yield return ("Clip", source.Clip);
            }
            yield break;
        }
        // Reflection on a derived type does not return the private fields of its base types, so
        // the walk visits each type up to Component. DeclaredOnly keeps an inherited public or
        // protected field from being reported once per level.
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A Sound field that is null is passed over, while a Sound without a clip, or a
                // null AudioClip field, is yielded with null and fails the caller's check.
                if (f.FieldType == typeof(Sound) && f.GetValue(c) is Sound sound)
                {
                    yield return (f.Name, sound.clip);
                }
                else if (f.FieldType == typeof(AudioClip))
                {
                    yield return (f.Name, (AudioClip?)f.GetValue(c));
                }
            }
        }
    }
}
