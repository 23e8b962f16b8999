using FlipBeat.Engine;

namespace FlipBeat.Desktop.Demo;

/// <summary>
/// The song-clock check: a looping song, a tone every 1.5 s for the audio capture to find, and hangs and a
/// pause on a fixed schedule. Run with --sync-report to see that the clock and the music still agree.
/// </summary>
public static class DemoScene
{
    public const string SyncCheckName = "DemoSync";

    /// <summary>Adds the check to the game's scenes, after them, for the audio tests and --sync-report.</summary>
    public static void AddSyncCheck(SceneRegistry scenes, AssetLibrary assets)
    {
        assets.Add(DemoSounds.Tone());
        assets.Add(DemoSounds.Song());
        scenes.Add(SyncCheckName, BuildSyncCheck);
    }

    private static void BuildSyncCheck(World w)
    {
        w.CreateObject("Main Camera").AddComponent<Camera>().Background = Color.FromHex("#0b0f2a");
        var song = w.CreateObject("Song").AddComponent<AudioSource>();
        song.Clip = w.Assets.LoadClip("DemoSong");
        song.Volume = 0.7f;
        song.Loop = true;
        // The check's world follows its song as a level's does.
        song.IsClock = true;
        var beeper = w.CreateObject("Beeper").AddComponent<DemoBeeper>();
        beeper.song = song;
        beeper.effects = w.CreateObject("Effects").AddComponent<AudioSource>();
        beeper.tone = w.Assets.LoadClip("DemoTone");
        w.CreateObject("SyncScript").AddComponent<DemoSyncScript>().song = song;
        AddCaption(w);
    }

    private static void AddCaption(World w)
    {
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        var caption = w.CreateObject("Caption", canvas.Transform);
        caption.AddComponent<UIRect>().Stretch();
        var text = caption.AddComponent<Text>();
        text.Value = "Song-clock check: hangs at 1.5 s and 5.5 s, a pause from 3.5 s to 4.5 s";
        text.FontSize = 40f;
    }
}
