using System.Globalization;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

/// <summary>Places the checker's findings, which name a list entry, on the timeline at the cue they are about.</summary>
internal static class EditorFindings
{
    public static List<EditorFinding> From(ChartReport report, LevelData level, List<EditorEntry> spawns, List<EditorEntry> speedUps)
    {
        var findings = new List<EditorFinding>(report.Problems.Count);
        foreach (var p in report.Problems)
        {
            findings.Add(p.List switch
            {
                "spawnPipes" => OnCue(p, level.spawnPipes, spawns, EditorLane.UpperWalls),
                "speedUp" => OnCue(p, level.speedUp, speedUps, EditorLane.SpeedUps),
                "dropTime" => new EditorFinding(level.dropTime, EditorLane.Markers, p.ToString()),
                "playerFlyEnd" => new EditorFinding(level.playerFlyEnd, EditorLane.Markers, p.ToString()),
                "end" => new EditorFinding(level.waitSongTime + level.end, EditorLane.Markers, p.ToString()),
                _ => new EditorFinding(TimeOf(p, Find(level, p.List)), EditorLane.Markers, p.ToString()),
            });
        }
        return findings;
    }

    /// <summary>
    /// A finding about an entry's time is about that entry's cue; one about its values (spacing, speeds) is about
    /// the cue before it, which fires with them. The checker starts a time finding with the entry's time.
    /// </summary>
    private static EditorFinding OnCue(ChartProblem p, List<Beat> raw, List<EditorEntry> cues, EditorLane listLane)
    {
        if (p.Index < 0 || p.Index >= raw.Count)
        {
            return new EditorFinding(cues.Count > 0 ? cues[0].Time : 0f, listLane, p.ToString());
        }
        var aboutTime = p.Message.StartsWith(raw[p.Index].time.ToString("0.###", CultureInfo.InvariantCulture) + " s", StringComparison.Ordinal);
        var cue = aboutTime ? p.Index : p.Index - 1;
        if (cue >= 0 && cue < cues.Count)
        {
            return new EditorFinding(cues[cue].Time, cues[cue].Lane, p.ToString());
        }
        return new EditorFinding(raw[Math.Max(cue, 0)].time, listLane, p.ToString());
    }

    private static List<Beat>? Find(LevelData level, string list) => list switch
    {
        "beats" => level.beats,
        "bass" => level.bass,
        "coins" => level.coins,
        _ => null,
    };

    private static float TimeOf(ChartProblem p, List<Beat>? list) =>
        list is not null && p.Index >= 0 && p.Index < list.Count ? list[p.Index].time : 0f;
}
