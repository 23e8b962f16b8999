using System.Globalization;
using FlipBeat.Game.Content;
using FlipBeat.Game.Editor;

namespace FlipBeat.Game.Tests.Editor;

/// <summary>
/// Drives an editor with a line of operations and reads back the chart its record fires. A level on Neon Drive
/// with its chart emptied, on a grid of 120 BPM from 2 s in half beats (a step of 0.25 s).
/// </summary>
internal static class EditorScript
{
    public static LevelEditor Fresh()
    {
        var level = LevelCopy.Of(LevelLoader.LoadEmbedded().Levels.First(l => l.song == "Neon Drive"));
        level.spawnPipes = [];
        level.speedUp = [];
        level.startingSpeed = 5f;
        var editor = new LevelEditor(level, new BeatGrid(SongLibrary.Find(level.song)!));
        editor.Grid = new EditorGrid { Bpm = 120f, FirstBeat = 2f, Subdivision = 2 };
        return editor;
    }

    /// <summary>Operations split by ';': place LANE T [free], select T0 T1 LANE LANE, move DT [LANE] [free], delete, copy, copybar N, paste T, undo, redo, speed K V E.</summary>
    public static void Run(LevelEditor editor, string script)
    {
        foreach (var op in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var w = op.Split(' ');
            var free = w[^1] == "free";
            switch (w[0])
            {
                case "place":
                    editor.Place(Lane(w[1]), F(w[2]), free);
                    break;
                case "select":
                    editor.SelectBox(F(w[1]), F(w[2]), Lane(w[3]), Lane(w[4]));
                    break;
                case "move":
                    editor.MoveSelection(F(w[1]), w.Length > 2 && !free ? Lane(w[2]) : null, free);
                    break;
                case "delete":
                    editor.DeleteSelection();
                    break;
                case "copy":
                    editor.CopySelection();
                    break;
                case "copybar":
                    editor.CopyBar(int.Parse(w[1], CultureInfo.InvariantCulture));
                    break;
                case "paste":
                    editor.Paste(F(w[1]), free);
                    break;
                case "undo":
                    editor.Undo();
                    break;
                case "redo":
                    editor.Redo();
                    break;
                case "speed":
                    var speedUps = editor.Entries.Where(e => e.Lane == EditorLane.SpeedUps).OrderBy(e => e.Time).ToList();
                    editor.SetSpeedUp(speedUps[int.Parse(w[1], CultureInfo.InvariantCulture)], F(w[2]), F(w[3]));
                    break;
                default:
                    throw new ArgumentException($"unknown operation '{op}'");
            }
        }
    }

    /// <summary>
    /// What the record fires, read the way the director reads it: cue k makes what entry k + 1 says, the last entry
    /// closes the list. Obstacles as U/L/S and the cue time, then speed-ups as V time:speed/ease.
    /// </summary>
    public static string Chart(LevelData level)
    {
        var parts = new List<string>();
        for (var k = 0; k + 1 < level.spawnPipes.Count; k++)
        {
            var code = Obstacle.Decode(level.spawnPipes[k + 1]) switch
            {
                var o when o == Obstacle.UpperWall => "U",
                var o when o == Obstacle.LowerWall => "L",
                _ => "S",
            };
            parts.Add(code + S(level.spawnPipes[k].time));
        }
        var speedUps = new List<string>();
        for (var k = 0; k + 1 < level.speedUp.Count; k++)
        {
            var values = level.speedUp[k + 1];
            speedUps.Add($"V{S(level.speedUp[k].time)}:{S(values.i1)}/{S(values.i2)}");
        }
        return speedUps.Count == 0 ? string.Join(' ', parts) : string.Join(' ', parts) + " | " + string.Join(' ', speedUps);
    }

    public static EditorLane Lane(string code) => code switch
    {
        "U" => EditorLane.UpperWalls,
        "L" => EditorLane.LowerWalls,
        "S" => EditorLane.Smashers,
        "V" => EditorLane.SpeedUps,
        _ => throw new ArgumentException($"unknown lane '{code}'"),
    };

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static string S(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
