namespace FlipBeat.Game.Editor;

/// <summary>
/// A cued list of the record (spawns or speed-ups) as cues with their own values. Entry k's cue fires with the
/// values of entry k + 1, so the first entry's values are never used and the last entry only closes the list:
/// both are kept as they were, so an unchanged list writes back entry for entry.
/// </summary>
internal sealed class CuedList
{
    private float _headI1;
    private float _headI2;
    private Beat? _tail;

    /// <summary>Splits <paramref name="list"/> into its cues, each taking the lane <paramref name="laneOf"/> gives its values.</summary>
    public static CuedList Read(List<Beat> list, Func<Beat, EditorLane> laneOf, List<EditorEntry> into)
    {
        var cued = new CuedList();
        if (list.Count == 0)
        {
            return cued;
        }
        (cued._headI1, cued._headI2) = (list[0].i1, list[0].i2);
        var last = list[^1];
        cued._tail = new Beat { name = last.name, time = last.time };
        for (var k = 0; k < list.Count - 1; k++)
        {
            var values = list[k + 1];
            into.Add(new EditorEntry { Lane = laneOf(values), Time = list[k].time, I1 = values.i1, I2 = values.i2, Name = list[k].name });
        }
        return cued;
    }

    /// <summary>The list that fires <paramref name="cues"/> (in time order) with their values; a closing entry is added when there was none.</summary>
    public List<Beat> Write(List<EditorEntry> cues, float closeAt)
    {
        var list = new List<Beat>(cues.Count + 1);
        if (cues.Count == 0 && _tail is null)
        {
            return list;
        }
        var (i1, i2) = (_headI1, _headI2);
        foreach (var cue in cues)
        {
            list.Add(new Beat { name = cue.Name, time = cue.Time, i1 = i1, i2 = i2 });
            (i1, i2) = (cue.I1, cue.I2);
        }
        // The closing entry never fires anything, but it must stay after the last cue to keep the values in step.
        var lastCue = cues.Count > 0 ? cues[^1].Time : float.NegativeInfinity;
        var tailTime = _tail is null ? MathF.Max(closeAt, lastCue) : MathF.Max(_tail.time, lastCue);
        list.Add(new Beat { name = _tail?.name ?? "Cue", time = tailTime, i1 = i1, i2 = i2 });
        return list;
    }
}
