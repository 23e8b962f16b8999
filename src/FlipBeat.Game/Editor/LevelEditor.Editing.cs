using FlipBeat.Engine;

namespace FlipBeat.Game.Editor;

// Placing, moving, deleting and changing entries and markers.
public sealed partial class LevelEditor
{
    /// <summary>Places a cue on an obstacle lane or the speed-up lane, on the grid unless <paramref name="free"/>.</summary>
    public EditorEntry Place(EditorLane lane, float time, bool free = false)
    {
        var entry = new EditorEntry { Lane = lane, Time = Place(time, free) };
        if (entry.IsObstacle)
        {
            (entry.I1, entry.I2) = EditorEntry.ObstacleOf(lane).Values;
        }
        else if (lane == EditorLane.SpeedUps)
        {
            // A new speed-up starts from the one before it, or from the level's starting speed.
            var before = _speedUps.LastOrDefault(e => e.Time <= entry.Time);
            (entry.I1, entry.I2) = before is null ? (Level.startingSpeed, 0f) : (before.I1, before.I2);
        }
        else
        {
            throw new ArgumentException($"nothing is placed on the {lane} lane", nameof(lane));
        }
        Do(new PlaceEntries([entry]));
        return entry;
    }

    public void Delete(IEnumerable<EditorEntry> entries)
    {
        var gone = entries.Where(EntryList.Contains).Distinct().ToList();
        if (gone.Count > 0)
        {
            Do(new DeleteEntries(gone));
        }
    }

    public void DeleteSelection() => Delete(_selection.ToList());

    /// <summary>
    /// Moves the selection by <paramref name="seconds"/>: its earliest entry lands on the grid (unless
    /// <paramref name="free"/>) and the rest keep their distance to it. A target lane moves obstacles to another
    /// obstacle lane; other entries keep theirs.
    /// </summary>
    public void MoveSelection(float seconds, EditorLane? toLane = null, bool free = false)
    {
        if (_selection.Count == 0)
        {
            return;
        }
        var first = _selection.Min(static e => e.Time);
        var shift = Place(first + seconds, free) - first;
        var changes = new List<(EditorEntry, EntryState, EntryState)>();
        foreach (var e in EntryList.Where(_selection.Contains))
        {
            var before = EntryState.Of(e);
            var after = before with { Time = Math.Clamp(e.Time + shift, 0f, MaxTime) };
            if (toLane is { } lane && e.IsObstacle && lane is EditorLane.UpperWalls or EditorLane.LowerWalls or EditorLane.Smashers)
            {
                var (i1, i2) = EditorEntry.ObstacleOf(lane).Values;
                after = after with { Lane = lane, I1 = i1, I2 = i2 };
            }
            if (after != before)
            {
                changes.Add((e, before, after));
            }
        }
        if (changes.Count > 0)
        {
            Do(new ChangeEntries(changes));
        }
    }

    /// <summary>Sets a speed-up's target speed and what it takes off the coin delay.</summary>
    public void SetSpeedUp(EditorEntry entry, float speed, float ease)
    {
        if (entry.Lane != EditorLane.SpeedUps || !EntryList.Contains(entry))
        {
            throw new ArgumentException("only a speed-up of this level has a speed and an ease", nameof(entry));
        }
        var before = EntryState.Of(entry);
        var after = before with { I1 = Math.Clamp(speed, 0.1f, 100f), I2 = Math.Clamp(ease, 0f, 10f) };
        if (after != before)
        {
            Do(new ChangeEntries([(entry, before, after)]));
        }
    }

    /// <summary>Moves a marker, kept in order: the song's start, the drop's start, the drop's end.</summary>
    public void MoveMarker(EditorMarker marker, float time, bool free = false)
    {
        var t = Place(time, free);
        t = marker switch
        {
            EditorMarker.DropStart => Math.Clamp(t, Level.waitSongTime + MarkerGap, Level.playerFlyEnd - MarkerGap),
            EditorMarker.DropEnd => Math.Clamp(t, Level.dropTime + MarkerGap, MaxTime),
            _ => Math.Clamp(t, Level.waitSongTime + 1f, Level.waitSongTime + MaxTime),
        };
        var before = MarkerTime(marker);
        if (marker == EditorMarker.LevelEnd)
        {
            t = Level.waitSongTime + MathF.Round(t - Level.waitSongTime);
        }
        if (t != before)
        {
            Do(new MoveMarker(marker, before, t));
        }
    }

    /// <summary>Changes colour <paramref name="index"/> of the level's cycle.</summary>
    public void SetColour(int index, Color colour)
    {
        if (index < 0 || index >= Level.colors.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), "the level's cycle has no such colour");
        }
        if (Level.colors[index] != colour)
        {
            Do(new SetColour(index, Level.colors[index], colour));
        }
    }
}
