using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>
/// The editing model over one level record: the cues on their lanes, the markers, the beat grid they snap to,
/// a selection and a clipboard, unlimited undo and redo, and the checker's findings after every change. It
/// edits its own copy of the level; <see cref="Level"/> is that copy, always written back from the cues.
/// </summary>
public sealed partial class LevelEditor
{
    public const float MaxTime = 3600f;

    // A marker never meets the one it must stay after.
    private const float MarkerGap = 0.01f;

    private readonly IBeatTiming _timing;
    private readonly EditHistory _history = new();
    private readonly CuedList _spawnList;
    private readonly CuedList _speedUpList;
    private readonly List<EditorEntry> _spawns = new();
    private readonly List<EditorEntry> _speedUps = new();
    private EditorGrid _grid;

    /// <param name="level">Copied: the editor never writes the level it is given.</param>
    public LevelEditor(LevelData level, IBeatTiming timing, EditorGrid? grid = null)
    {
        Level = LevelCopy.Of(level);
        _timing = timing;
        _grid = grid ?? EditorGrid.For(Level, timing);
        _speedUpList = CuedList.Read(Level.speedUp, static _ => EditorLane.SpeedUps, EntryList);
        _spawnList = CuedList.Read(Level.spawnPipes, static b => EditorEntry.LaneOf(Obstacle.Decode(b)), EntryList);
        Refresh();
    }

    /// <summary>The level as edited so far.</summary>
    public LevelData Level { get; }

    public IBeatTiming Timing => _timing;

    public IReadOnlyList<EditorEntry> Entries => EntryList;

    public IReadOnlyList<EditorFinding> Findings { get; private set; } = [];

    /// <summary>Counts changes, undos and redos, so a keeper knows when to store the draft again.</summary>
    public int Revision { get; private set; }

    /// <summary>Raised after every change, undo, redo and grid change.</summary>
    public event Action? Changed;

    public bool CanUndo => _history.CanUndo;

    public bool CanRedo => _history.CanRedo;

    public EditorGrid Grid
    {
        get => _grid;
        set
        {
            if (!EditorGrid.IsSubdivision(value.Subdivision) || !(value.Bpm >= EditorGrid.MinBpm && value.Bpm <= EditorGrid.MaxBpm))
            {
                throw new ArgumentException("the grid needs a tempo of 20 to 400 BPM and 1, 2 or 4 steps a beat", nameof(value));
            }
            _grid = value;
            Revision++;
            Changed?.Invoke();
        }
    }

    internal List<EditorEntry> EntryList { get; } = new();

    public bool Undo() => Finish(_history.Undo(this));

    public bool Redo() => Finish(_history.Redo(this));

    public float MarkerTime(EditorMarker marker) => marker switch
    {
        EditorMarker.DropStart => Level.dropTime,
        EditorMarker.DropEnd => Level.playerFlyEnd,
        _ => Level.waitSongTime + Level.end,
    };

    /// <summary>Where the colour cycle moves on: every speed-up that fires moves it one colour, wrapping at the end of the list.</summary>
    public List<(float Time, int Colour)> ColourChanges()
    {
        var changes = new List<(float, int)>(_speedUps.Count);
        var count = Math.Max(Level.colors.Count, 1);
        for (var k = 0; k < _speedUps.Count; k++)
        {
            changes.Add((_speedUps[k].Time, (k + 1) % count));
        }
        return changes;
    }

    internal void SetMarker(EditorMarker marker, float time)
    {
        switch (marker)
        {
            case EditorMarker.DropStart:
                Level.dropTime = time;
                break;
            case EditorMarker.DropEnd:
                Level.playerFlyEnd = time;
                break;
            default:
                Level.end = (int)MathF.Round(time - Level.waitSongTime);
                break;
        }
    }

    private void Do(IEditCommand command)
    {
        _history.Do(command, this);
        Finish(true);
    }

    private bool Finish(bool changed)
    {
        if (changed)
        {
            Refresh();
            Revision++;
            Changed?.Invoke();
        }
        return changed;
    }

    /// <summary>Writes the cues back into the record, in time order (entries on one time keep their order), and checks it.</summary>
    private void Refresh()
    {
        _spawns.Clear();
        _speedUps.Clear();
        foreach (var e in EntryList)
        {
            (e.IsObstacle ? _spawns : _speedUps).Add(e);
        }
        Sort(_spawns);
        Sort(_speedUps);
        var closeAt = Level.waitSongTime + Level.end;
        Level.spawnPipes = _spawnList.Write(_spawns, closeAt);
        Level.speedUp = _speedUpList.Write(_speedUps, closeAt);
        _selection.RemoveWhere(e => !EntryList.Contains(e));
        var report = ChartChecker.Check(Level, _timing);
        Findings = EditorFindings.From(report, Level, _spawns, _speedUps);
    }

    private static void Sort(List<EditorEntry> list)
    {
        var sorted = list.OrderBy(static e => e.Time).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    private float Place(float time, bool free) => Math.Clamp(free ? time : _grid.Snap(time), 0f, MaxTime);
}
