/*
 * Follows the volume settings from button presses to the volume the world works out for each audio
 * source. Game prepares a harness with a menu and a level but leaves opening to the test, so the
 * store is filled before the first build. The tests then click through Parts, which refers to the
 * menu built last, and compare the stored percentage and the mixed volume with the source's own
 * volume.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>The volumes on the settings page: saved, and applied to what the world hands the device's mix.</summary>
public class VolumeSettingsTests
{
    private static Harness Game()
    {
        var levels = new[] { new MenuLevel("Test Level", TestLevel.Name, TestLevel.HighscoreKey, TestLevel.Setup().end, "easy") };
        var scenes = new SceneRegistry()
            .Add(MenuScene.SceneName, w => MenuScene.Build(w, levels))
            .Add(TestLevel.Name, w => GameScenes.BuildLevel(w, TestLevel.Setup()));
        var h = new Harness(scenes, MenuAssets.Create());
        h.Store.SetString("SavedName", "Volumes");
        h.Store.SetString("Music", "On");
        h.Store.SetString("SFX", "On");
        return h;
    }

    private static MenuScene.Parts Parts => MenuScene.Last!;

    private static void Click(Harness h, string button, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            h.Click(Parts.Buttons[button].GameObject);
        }
    }

    [Fact]
    public void Fifty_percent_master_halves_what_reaches_the_mix_and_is_kept_for_the_next_scene()
    {
        using var h = Game();
        h.Open(0);
        h.RunSeconds(1f);
        var music = Parts.Menu.menuMusic!;
        // With no volume saved the gain is 1, which gives the baseline for the halving below.
        Assert.Equal(music.Volume, h.World.Audio.MixVolume(music), 5);

        Click(h, "SettingsButton");
        // Five presses of 10 each bring 100 down to 50.
        Click(h, "MasterDown", 5);
        Assert.Equal("50", h.Store.GetString("MasterVolume"));
        Assert.Equal(music.Volume * 0.5f, h.World.Audio.MixVolume(music), 5);

        h.World.LoadScene(TestLevel.Name);
        h.RunSeconds(4f);
        // The manager is fetched after the scene change and the run, so it belongs to the level
        // and not to the menu.
        var song = GameManager.instance!.audioA!;
        Assert.True(song.IsPlaying);
        Assert.Equal(song.Volume * 0.5f, h.World.Audio.MixVolume(song), 5);
    }

    /// <summary>
    /// Three presses down give 70 percent, ten reach 0, and two presses up from 100 stay at 100.
    /// The other bus keeps a gain of 1 in each row.
    /// </summary>
    [Theory]
    [InlineData("MusicDown", 3, "MusicVolume", 0.7f, 1f)]
    [InlineData("EffectsDown", 10, "EffectsVolume", 1f, 0f)]
    [InlineData("EffectsUp", 2, "EffectsVolume", 1f, 1f)]
    public void Music_and_effects_each_scale_only_their_own_sources(string button, int clicks, string key, float musicGain, float effectsGain)
    {
        using var h = Game();
        h.Open(0);
        h.Step();
        Click(h, "SettingsButton");
        Click(h, button, clicks);
        // Rounding comes before the cast because a float product just under a whole number would
        // otherwise be cut to the one below.
        Assert.Equal((int)MathF.Round((key == "MusicVolume" ? musicGain : effectsGain) * 100f), int.Parse(h.Store.GetString(key)));
        var music = Parts.Menu.menuMusic!;
        var effects = AudioManager.instance!.source!;
        Assert.Equal(AudioBus.Music, music.Bus);
        Assert.Equal(AudioBus.Effects, effects.Bus);
        Assert.Equal(music.Volume * musicGain, h.World.Audio.MixVolume(music), 5);
        Assert.Equal(0.6f * effectsGain, h.World.Audio.MixVolume(effects, 0.6f), 5);
    }
}
