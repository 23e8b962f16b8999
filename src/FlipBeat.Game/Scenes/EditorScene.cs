/*
 * Assembles the editor in one pass: it makes sure a level is open, creates the desk, then builds
 * the interface around it. Build is the entry point, and its order matters: EnsureOpen has to
 * leave a session in the EditorOpening before SongClip reads it, and the desk has to exist before
 * the building methods store their labels, images and buttons in its fields. Most of the
 * timeline's marks start hidden and without a size, so the desk has to place them before they can
 * be seen.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;
using static FlipBeat.Game.Content.Palette;
using static FlipBeat.Game.Scenes.MenuWidgets;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// Builds the level editor: the top bar of actions, the grid's settings, the timeline (ruler, waveform, the
/// lanes and their marks, all from pools made here once) and the desk behaviour that edits and draws.
/// </summary>
public static partial class EditorScene
{
    public const string SceneName = "Editor";
    public const string PlaytestSceneName = "Editor Playtest";

    /// <summary>
    /// Pool sizes: BuildPools makes exactly this many of each, so each number is also the length of
    /// the desk's array and the most it can show at once from that pool. Raising one adds objects
    /// to each editor built.
    /// </summary>
    public const int WaveColumns = 420;
    public const int GridLines = 260;
    public const int BarLabels = 48;
    public const int EntryMarks = 600;
    public const int ValueLabels = 48;
    public const int ColourMarks = 48;
    public const int FindingMarks = 96;

    /// <summary>
    /// Indexed by lane number, the same number that is cast to EditorLane for the colour. The order
    /// must therefore match the enum, and there must be at least TimelineView.LaneCount names or
    /// BuildLanes runs off the end.
    /// </summary>
    private static readonly string[] s_laneNames = ["UPPER WALLS", "LOWER WALLS", "SMASHERS", "SPEED-UPS", "COLOURS", "MARKERS"];

    /// <summary>The desk of the editor built last, for tests, benchmarks and screenshots.</summary>
    public static EditorDesk? Last { get => s_last.Value; private set => s_last.Value = value; }

    private static readonly ClassWide<EditorDesk> s_last = new();

    public static void Build(World w)
    {
        // Comes before the RequireClip call below, which asks the same assets for the Click sound.
        SoundEffects.AddMissingTo(w.Assets);
        var opening = w.Services.Get<EditorOpening>();
        // Must precede SongClip, which reads opening.Session without a null check.
        EnsureOpen(w, opening);
        var camera = w.CreateObject("Main Camera");
        camera.AddComponent<Camera>().Background = Night;

        var canvas = w.CreateObject("EditorCanvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        var ui = canvas.Transform;

        var root = w.CreateObject("EditorDesk");
        var desk = root.AddComponent<EditorDesk>();
        desk.opening = opening;
        desk.preview = root.AddComponent<AudioSource>();
        desk.preview.Bus = AudioBus.Music;
        desk.preview.Clip = SongClip(w, opening);
        desk.click = w.Assets.RequireClip(SoundEffects.Click, w.Services.Log);
        Last = desk;

        BuildLanes(w, ui, desk);
        BuildPools(w, ui, desk);
        BuildBar(w, ui, desk);
        BuildQuitPanel(w, ui, desk);
    }

    /// <summary>With nothing asked for (the scene opened from the command line), the draft if there is one, else a copy of the first level.</summary>
    public static void EnsureOpen(World w, EditorOpening opening)
    {
        // A session that is already open wins over any draft.
        if (opening.Session is not null)
        {
            return;
        }
        var store = w.Services.Get<EditorDrafts>().Store;
        var shelf = w.Services.Get<EditorShelf>();
        var errors = new List<string>();
        // Both halves must succeed: a draft whose level has no timing on the shelf is passed over,
        // and the copy below is opened instead.
        if (EditorSession.FindDraft(store, errors) is { } draft && EditorOpener.TimingOf(shelf, draft.Level) is { } timing)
        {
            opening.Open(EditorSession.Resume(draft, timing, store), timing, EditorOpener.TitleOf(draft.Level) + " (draft)");
            return;
        }
        // An empty shelf falls back to the embedded levels, of which there must be at least one.
        var level = shelf.BuiltIn.Count > 0 ? shelf.BuiltIn[0] : LevelLoader.LoadEmbedded().Levels[0];
        // Nothing is to be loaded because Build is already making this scene. The copy has to be
        // open by the time this returns, since Build goes on to read its song.
        EditorOpener.OpenCopy(w, level, load: false);
    }

    /// <summary>
    /// A level with an empty song name gives null, so the preview source then has no clip; the
    /// session must already be open.
    /// </summary>
    private static AudioClip? SongClip(World w, EditorOpening opening)
    {
        var song = opening.Session!.Editor.Level.song;
        return song.Length > 0 ? w.Assets.LoadClip(song) : null;
    }

    private static void BuildLanes(World w, Transform ui, EditorDesk desk)
    {
        // The backing runs from the top of the ruler to the bottom of the timeline; the waveform
        // and the lanes have their own backgrounds on top of it.
        var strip = Rect(w, "Strip", ui, TopLeft, new Vector2(TimelineView.Left, TimelineView.RulerTop), new Vector2(TimelineView.Width, TimelineView.Bottom - TimelineView.RulerTop));
        strip.AddComponent<Image>().Color = Deep;
        var wave = Rect(w, "WaveBack", ui, TopLeft, new Vector2(TimelineView.Left, TimelineView.WaveTop), new Vector2(TimelineView.Width, TimelineView.WaveHeight));
        wave.AddComponent<Image>().Color = Ink;
        for (var lane = 0; lane < TimelineView.LaneCount; lane++)
        {
            var y = TimelineView.LaneY(lane);
            var row = Rect(w, "Lane " + s_laneNames[lane], ui, TopLeft, new Vector2(TimelineView.Left, y), new Vector2(TimelineView.Width, TimelineView.LaneHeight));
            // Even lanes (0, 2, 4) are Ink and odd ones a translucent Steel, so neighbouring rows
            // can be told apart.
            row.AddComponent<Image>().Color = lane % 2 == 0 ? Ink : Steel.WithAlpha(0.55f);
            // Starts at 12 and is Left - 20 wide, so the right-aligned name ends 8 short of the
            // lane.
            Label(w, "LaneName " + s_laneNames[lane], ui, TopLeft, new Vector2(12f, y), new Vector2(TimelineView.Left - 20f, TimelineView.LaneHeight),
                s_laneNames[lane], 24f, LaneColour((EditorLane)lane), TextAlign.Right, true);
        }
        Label(w, "WaveName", ui, TopLeft, new Vector2(12f, TimelineView.WaveTop), new Vector2(TimelineView.Left - 20f, TimelineView.WaveHeight), "SONG", 24f, Soft, TextAlign.Right, true);
        // Kept in a desk field because the text is only a placeholder for the waveform.
        desk.waveNote = Label(w, "WaveNote", ui, TopLeft, new Vector2(TimelineView.Left, TimelineView.WaveTop), new Vector2(TimelineView.Width, TimelineView.WaveHeight),
            "the waveform shows once the song is ready", 28f, Dim);
    }

    /// <summary>
    /// Markers have no case of their own: they and any unlisted value get Ice, so a new lane shows
    /// in that colour until it is given one.
    /// </summary>
    public static Color LaneColour(EditorLane lane) => lane switch
    {
        EditorLane.UpperWalls => Cyan,
        EditorLane.LowerWalls => Magenta,
        EditorLane.Smashers => Orange,
        EditorLane.SpeedUps => Lime,
        EditorLane.ColourChanges => Yellow,
        _ => Ice,
    };

    private static void BuildPools(World w, Transform ui, EditorDesk desk)
    {
        // One stretched parent holds all the pools, so their positions share the canvas's top left
        // corner as origin, like the lanes.
        var layer = Stretch(w, "Marks", ui).Transform;
        desk.waveColumns = Quads(w, layer, "Wave", WaveColumns, Cyan.WithAlpha(0.8f));
        desk.gridLines = Quads(w, layer, "GridLine", GridLines, Soft);
        desk.barLabels = new Text[BarLabels];
        for (var i = 0; i < BarLabels; i++)
        {
            desk.barLabels[i] = Label(w, "Bar", layer, TopLeft, Vector2.Zero, new Vector2(80f, 26f), "", 20f, Soft, TextAlign.Left);
            desk.barLabels[i].GameObject.SetActive(false);
        }
        desk.colourMarks = Quads(w, layer, "Colour", ColourMarks, Color.White);
        desk.entryMarks = Quads(w, layer, "Entry", EntryMarks, Color.White);
        desk.valueLabels = new Text[ValueLabels];
        for (var i = 0; i < ValueLabels; i++)
        {
            desk.valueLabels[i] = Label(w, "Value", layer, TopLeft, Vector2.Zero, new Vector2(110f, 24f), "", 19f, Color.White, TextAlign.Left, true);
            desk.valueLabels[i].GameObject.SetActive(false);
        }
        // Marks, labels and names share an index: 0 is DROP, 1 DROP END and 2 END. Unlike the bar
        // and value labels, these have their text set here, so the three lengths must change
        // together.
        desk.markerMarks = Quads(w, layer, "Marker", 3, Ice);
        desk.markerLabels = new Text[3];
        string[] names = ["DROP", "DROP END", "END"];
        for (var i = 0; i < 3; i++)
        {
            desk.markerLabels[i] = Label(w, "MarkerName", layer, TopLeft, Vector2.Zero, new Vector2(130f, 26f), names[i], 20f, Ice, TextAlign.Left, true);
        }
        desk.findingMarks = Quads(w, layer, "Finding", FindingMarks, Red);
        // One mark and one head for each of the bot's seeds; both pools follow BotProof.Seeds if
        // it changes.
        desk.deathMarks = Quads(w, layer, "Death", BotProof.Seeds, Red.WithAlpha(0.85f));
        desk.deathHeads = Quads(w, layer, "DeathHead", BotProof.Seeds, Red);
        // A pool of one, taken out of its array, gives a single quad with the same hidden start as
        // the rest.
        desk.selectionBox = Quads(w, layer, "SelectionBox", 1, White.WithAlpha(0.18f))[0];
        desk.playhead = Quads(w, layer, "Playhead", 1, Yellow)[0];
    }

    /// <summary>
    /// Makes count images of one colour under the parent, each inactive and of zero size. Whoever
    /// shows one must set its position and size as well as activate it, or nothing appears.
    /// </summary>
    private static Image[] Quads(World w, Transform parent, string name, int count, Color colour)
    {
        var quads = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var o = Rect(w, name, parent, TopLeft, Vector2.Zero, Vector2.Zero);
            quads[i] = o.AddComponent<Image>();
            quads[i].Color = colour;
            o.SetActive(false);
        }
        return quads;
    }
}
