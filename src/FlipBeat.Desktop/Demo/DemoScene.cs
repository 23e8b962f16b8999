using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Host.Content;

namespace FlipBeat.Desktop.Demo;

/// <summary>A scene that shows every kind of thing the host draws and plays, until the game's own scenes arrive.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>The demo with hangs and a pause on a fixed schedule, for checking the song clock.</summary>
    public const string SyncCheckName = "DemoSync";

    public static SceneCatalog Catalog()
    {
        var assets = new AssetLibrary();
        AddArt(assets);
        assets.Add(DemoSounds.Tone());
        assets.Add(DemoSounds.Song());
        var scenes = new SceneRegistry().Add(Name, Build).Add(SyncCheckName, BuildSyncCheck);
        return new SceneCatalog { Scenes = scenes, Assets = assets };
    }

    /// <summary>Adds the song-clock check to the game's scenes, after them, for the audio tests and --sync-report.</summary>
    public static void AddSyncCheck(SceneRegistry scenes, AssetLibrary assets)
    {
        AddArt(assets);
        assets.Add(DemoSounds.Tone());
        assets.Add(DemoSounds.Song());
        scenes.Add(SyncCheckName, BuildSyncCheck);
    }

    private static void AddArt(AssetLibrary assets)
    {
        var cyan = Color.FromHex("#22e4ff");
        var pink = Color.FromHex("#ff3fa4");
        var gold = Color.FromHex("#ffd23f");
        assets.Add(new Sprite("DemoOrb", 96, 96, () => SdfPainter.Paint(96, 96, (x, y) => SdfPainter.Circle(x, y, 28f), Color.White, glow: 8f)));
        assets.Add(new Sprite("DemoRing", 128, 128, () => SdfPainter.Paint(128, 128, (x, y) => SdfPainter.Ring(x, y, 48f, 8f), cyan, glow: 6f)));
        assets.Add(new Sprite("DemoStar", 96, 96, () => SdfPainter.Paint(96, 96, (x, y) => SdfPainter.Star(x, y, 40f), gold, glow: 5f)));
        assets.Add(new Sprite("DemoBlock", 160, 80, () => SdfPainter.Paint(160, 80, (x, y) => SdfPainter.RoundedBox(x, y, 72f, 32f, 12f), pink, glow: 4f)));
        assets.Add(new Sprite("DemoArrow", 96, 96, () => SdfPainter.Paint(96, 96, Arrow, Color.White)));
        assets.Add(new Sprite("DemoSpark", 32, 32, () => SdfPainter.Paint(32, 32, (x, y) => SdfPainter.Circle(x, y, 3f), Color.White, glow: 4f)));
        assets.Add(new Sprite("DemoPanel", 64, 64, () => SdfPainter.Paint(64, 64, (x, y) => SdfPainter.RoundedBox(x, y, 30f, 30f, 14f), Color.White))
        {
            Border = new Vector4(20f, 20f, 20f, 20f),
        });
    }

    // An arrow pointing right with its tip off the centre, so flipping it shows.
    private static float Arrow(float x, float y)
    {
        var shaft = SdfPainter.RoundedBox(x + 10f, y, 26f, 8f, 3f);
        var head = MathF.Max(MathF.Abs(y) * 1.2f + (x - 36f), -(x - 4f));
        return MathF.Min(shaft, head);
    }

    private static void Build(World w)
    {
        var camera = w.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex("#0b0f2a");

        AddSprites(w);
        var sparks = AddSparks(w);
        var (effects, song) = AddAudio(w);
        AddInterface(w, effects, song, sparks);
    }

    private static void BuildSyncCheck(World w)
    {
        Build(w);
        w.CreateObject("SyncScript").AddComponent<DemoSyncScript>().song = w.Find("Song")?.GetComponent<AudioSource>();
    }

    private static void AddSprites(World w)
    {
        string[] names = ["DemoOrb", "DemoRing", "DemoStar", "DemoBlock", "DemoArrow"];
        Color[] tints = [Color.FromHex("#22e4ff"), Color.White, Color.White, Color.White, Color.FromHex("#7dff6a"), Color.FromHex("#ff8a3d")];
        for (var i = 0; i < 14; i++)
        {
            var o = w.CreateObject($"Mover{i}");
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = w.Assets.LoadSprite(names[i % names.Length]);
            r.Color = tints[i % tints.Length];
            r.SortingOrder = i % 3;
            r.FlipX = i % 4 == 1;
            r.Additive = i % 5 == 0;
            var m = o.AddComponent<DemoMotion>();
            m.centre = new Vector3(-5f + (i % 7) * 1.6f, i < 7 ? 1.8f : -1.2f, 0f);
            m.radius = 0.6f + (i % 3) * 0.3f;
            m.speed = 0.6f + (i % 4) * 0.25f;
            m.spin = i % 2 == 0 ? 60f : -90f;
            m.phase = i * 0.7f;
            o.Transform.LocalScale = new Vector3(1f + (i % 3) * 0.35f, 1f + (i % 3) * 0.35f, 1f);
        }
        var floor = w.CreateObject("Floor").AddComponent<SpriteRenderer>();
        floor.Sprite = w.Assets.LoadSprite("DemoBlock");
        floor.Color = new Color(1f, 1f, 1f, 0.35f);
        floor.SortingOrder = -1;
        floor.Transform.Position = new Vector3(0f, -4.2f, 0f);
        floor.Transform.LocalScale = new Vector3(12f, 0.5f, 1f);
    }

    private static ParticleEmitter AddSparks(World w)
    {
        var o = w.CreateObject("Sparks");
        o.Transform.Position = new Vector3(0f, 0.3f, 0f);
        var e = o.AddComponent<ParticleEmitter>();
        e.Sprite = w.Assets.LoadSprite("DemoSpark");
        e.Rate = 60f;
        e.Lifetime = 1.6f;
        e.SpeedMin = 1.5f;
        e.SpeedMax = 4f;
        e.GravityModifier = 0.2f;
        e.StartSize = 0.45f;
        e.EndSize = 0.05f;
        e.StartColor = Color.FromHex("#ffd23f");
        e.EndColor = Color.FromHex("#ff3fa4").WithAlpha(0f);
        e.SortingOrder = 5;
        return e;
    }

    private static (AudioSource Effects, AudioSource Song) AddAudio(World w)
    {
        var effects = w.CreateObject("Effects").AddComponent<AudioSource>();
        var song = w.CreateObject("Song").AddComponent<AudioSource>();
        song.Clip = w.Assets.LoadClip("DemoSong");
        song.Volume = 0.7f;
        song.Loop = true;
        return (effects, song);
    }

    private static void AddInterface(World w, AudioSource effects, AudioSource song, ParticleEmitter sparks)
    {
        var root = w.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<UIRect>().Stretch();
        var panel = root.AddComponent<DemoPanel>();
        panel.song = song;
        panel.effects = effects;
        panel.tone = w.Assets.LoadClip("DemoTone");
        panel.sparks = sparks;

        var title = Label(w, root, "Title", "FlipBeat — démo : café, été, Ñandú, Übermaß, garçon", 54f, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1800f, 80f));
        title.Glow = Color.FromHex("#22e4ff").WithAlpha(0.6f);
        title.Bold = true;
        panel.status = Label(w, root, "Status", "Click the button, flip the switch, type a name.", 34f, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(1600f, 50f));

        var button = Panel(w, root, "ToneButton", new Vector2(0f, 1f), new Vector2(60f, -60f), new Vector2(360f, 110f), Color.FromHex("#ff3fa4"));
        button.AddComponent<Button>().OnClick = panel.PlayTone;
        Label(w, button, "Label", "Play tone ♪", 40f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 100f));

        var disabled = Panel(w, root, "OffButton", new Vector2(0f, 1f), new Vector2(450f, -60f), new Vector2(260f, 110f), Color.FromHex("#ff3fa4"));
        disabled.AddComponent<Button>().Interactable = false;
        Label(w, disabled, "Label", "Disabled", 36f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 100f));

        var toggle = w.CreateObject("MusicToggle", root.Transform);
        toggle.AddComponent<UIRect>().Place(new Vector2(0f, 1f), new Vector2(760f, -80f), new Vector2(150f, 70f));
        var t = toggle.AddComponent<Toggle>();
        t.IsOn = true;
        t.OnValueChanged = panel.SetMusic;
        Label(w, root, "MusicLabel", "Music", 34f, new Vector2(0f, 1f), new Vector2(930f, -90f), new Vector2(160f, 50f)).Align = TextAlign.Left;

        var field = Panel(w, root, "NameField", new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(620f, 100f), new Color(1f, 1f, 1f, 0.12f));
        var input = field.AddComponent<InputField>();
        input.Placeholder = "Your name…";
        input.CharacterLimit = 20;
        input.OnSubmit = panel.Greet;
        panel.nameField = input;

        var progress = w.CreateObject("SongProgress", root.Transform);
        progress.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(1200f, 18f));
        panel.progress = progress.AddComponent<Slider>();
        panel.progress.FillColor = Color.FromHex("#22e4ff");

        AddList(w, root);
    }

    private static void AddList(World w, GameObject root)
    {
        var view = Panel(w, root, "List", new Vector2(1f, 0.5f), new Vector2(-60f, -40f), new Vector2(420f, 420f), new Color(0f, 0f, 0f, 0.45f));
        var scroll = view.AddComponent<ScrollView>();
        var content = w.CreateObject("Content", view.Transform);
        var rect = content.AddComponent<UIRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.Size = new Vector2(0f, 12 * 80f + 20f);
        content.AddComponent<VerticalList>().Padding = 10f;
        scroll.Content = rect;
        for (var i = 0; i < 12; i++)
        {
            var row = Panel(w, content, $"Row{i}", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(-20f, 70f), new Color(1f, 1f, 1f, i % 2 == 0 ? 0.16f : 0.08f));
            var rowRect = row.GetComponent<UIRect>()!;
            rowRect.AnchorMin = new Vector2(0f, 0f);
            rowRect.AnchorMax = new Vector2(1f, 0f);
            Label(w, row, "Label", $"Challenge {i + 1} — Étape", 30f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 60f));
        }
    }

    private static GameObject Panel(World w, GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var o = w.CreateObject(name, parent.Transform);
        o.AddComponent<UIRect>().Place(anchor, offset, size);
        var image = o.AddComponent<Image>();
        image.Sprite = w.Assets.LoadSprite("DemoPanel");
        image.Sliced = true;
        image.Color = color;
        return o;
    }

    private static Text Label(World w, GameObject parent, string name, string value, float size, Vector2 anchor, Vector2 offset, Vector2 box)
    {
        var o = w.CreateObject(name, parent.Transform);
        o.AddComponent<UIRect>().Place(anchor, offset, box);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        return text;
    }
}
