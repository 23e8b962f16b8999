namespace FlipBeat.Game.Editor;

// The selection and the clipboard.
public sealed partial class LevelEditor
{
    private readonly HashSet<EditorEntry> _selection = new();
    private readonly List<EditorEntry> _clipboard = new();

    public IReadOnlyCollection<EditorEntry> Selection => _selection;

    public int ClipboardCount => _clipboard.Count;

    public void ClearSelection() => _selection.Clear();

    public bool IsSelected(EditorEntry entry) => _selection.Contains(entry);

    public void Deselect(EditorEntry entry) => _selection.Remove(entry);

    /// <summary>The earliest selected entry's time, or 0 with nothing selected.</summary>
    public float SelectionStart
    {
        get
        {
            var first = float.PositiveInfinity;
            foreach (var e in _selection)
            {
                first = MathF.Min(first, e.Time);
            }
            return float.IsPositiveInfinity(first) ? 0f : first;
        }
    }

    /// <summary>The one selected entry, or null when none or several are selected.</summary>
    public EditorEntry? SelectedOne
    {
        get
        {
            foreach (var e in _selection)
            {
                return _selection.Count == 1 ? e : null;
            }
            return null;
        }
    }

    public void Select(EditorEntry entry, bool add = false)
    {
        if (!add)
        {
            _selection.Clear();
        }
        if (EntryList.Contains(entry))
        {
            _selection.Add(entry);
        }
    }

    /// <summary>Selects every entry from <paramref name="from"/> to <paramref name="to"/> seconds on the lanes <paramref name="firstLane"/> to <paramref name="lastLane"/>.</summary>
    public void SelectBox(float from, float to, EditorLane firstLane, EditorLane lastLane, bool add = false)
    {
        if (!add)
        {
            _selection.Clear();
        }
        var (t0, t1) = from <= to ? (from, to) : (to, from);
        var (l0, l1) = firstLane <= lastLane ? (firstLane, lastLane) : (lastLane, firstLane);
        foreach (var e in EntryList)
        {
            if (e.Time >= t0 && e.Time <= t1 && e.Lane >= l0 && e.Lane <= l1)
            {
                _selection.Add(e);
            }
        }
    }

    /// <summary>Copies the selection, each entry's time kept from the earliest one's.</summary>
    public void CopySelection()
    {
        if (_selection.Count > 0)
        {
            Copy(EntryList.Where(_selection.Contains).ToList(), _selection.Min(static e => e.Time));
        }
    }

    /// <summary>Copies bar <paramref name="bar"/> of the grid (from 0), each entry's time kept from the bar's start.</summary>
    public void CopyBar(int bar)
    {
        var (start, end) = (_grid.BarStart(bar), _grid.BarStart(bar + 1));
        Copy(EntryList.Where(e => e.Time >= start && e.Time < end).ToList(), start);
    }

    /// <summary>Pastes the clipboard from <paramref name="time"/> (on the grid unless <paramref name="free"/>) and selects what was pasted.</summary>
    public void Paste(float time, bool free = false)
    {
        if (_clipboard.Count == 0)
        {
            return;
        }
        var at = Place(time, free);
        var pasted = _clipboard.ConvertAll(c =>
        {
            var e = c.Clone();
            e.Time = Math.Clamp(at + c.Time, 0f, MaxTime);
            return e;
        });
        Do(new PlaceEntries(pasted));
        _selection.Clear();
        _selection.UnionWith(pasted);
    }

    private void Copy(List<EditorEntry> entries, float from)
    {
        _clipboard.Clear();
        foreach (var e in entries)
        {
            var c = e.Clone();
            c.Time -= from;
            _clipboard.Add(c);
        }
    }
}
