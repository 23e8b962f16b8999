using FlipBeat.Game.Content;

namespace FlipBeat.Game.Import;

/// <summary>
/// Charts an imported song from what the beat tracker heard: walls on the beats and eighths, as busy
/// as the difficulty and the section's energy say, smashers on the downbeats of the loudest bars,
/// speed-ups and colour changes where sections start, the drop as the airplane stretch, the end on
/// the last beat. The tuning (speeds, coin delays, colours) is the built-in level's of the same
/// difficulty. Of every pair of obstacles the checker finds too close the later one goes, until the
/// chart passes with the given flip window.
/// </summary>
public static class SongCharter
{
    public const float WaitSongTime = 2f;

    /// <summary>Seconds at the start of the song with no obstacle while the runner comes in, and at its end.</summary>
    private const float ClearStart = 3f;
    private const float ClearEnd = 2f;

    private const float LoudSectionDb = -2.5f;
    private const float QuietSectionDb = -7f;
    private const float LoudBarDb = -2f;

    public static LevelData Chart(BeatAnalysis analysis, LevelData template, string title, float flipWindow)
    {
        var timing = new AnalysedTiming(analysis);
        var style = ChartStyle.For(template.difficulty);
        var level = new LevelData
        {
            sceneName = title,
            song = "",
            difficulty = template.difficulty,
            highscoreString = "Highscore" + title,
            waitSongTime = WaitSongTime,
            startingSpeed = template.startingSpeed,
            dropSpeed = template.dropSpeed,
            dropTimeBetweenSpawns = template.dropTimeBetweenSpawns,
            endDropSpeed = template.endDropSpeed,
            endDropTimeBetweenSpawns = template.endDropTimeBetweenSpawns,
            timeBetweenSpawnLimit = template.timeBetweenSpawnLimit,
            dropTime = Round(timing.Drop.Start + WaitSongTime),
            playerFlyEnd = Round(timing.Drop.End + WaitSongTime),
            end = (int)MathF.Floor(timing.MusicLength),
            colors = new List<Engine.Color>(template.colors),
            colorSpeed = Round(analysis.Bpm / 120f),
            colorLerpSpeed = template.colorLerpSpeed,
            waitForDrop = template.waitForDrop,
        };
        foreach (var b in analysis.Beats)
        {
            level.beats.Add(Entry(b, ""));
            level.bass.Add(Entry(b, ""));
        }
        level.speedUp = SpeedUps(analysis, template, style, timing);
        var obstacles = Obstacles(analysis, style, timing);
        Mend(level, obstacles, timing, flipWindow);
        return level;
    }

    /// <summary>The chart with every obstacle cued from <paramref name="from"/> to <paramref name="to"/> (level seconds) taken out, checked again.</summary>
    public static LevelData Sparser(LevelData level, BeatAnalysis analysis, float from, float to, float flipWindow)
    {
        var obstacles = Read(level).Where(o => o.Time + WaitSongTime < from || o.Time + WaitSongTime > to).ToList();
        Mend(level, obstacles, new AnalysedTiming(analysis), flipWindow);
        return level;
    }

    private static List<Beat> SpeedUps(BeatAnalysis analysis, LevelData template, ChartStyle style, AnalysedTiming timing)
    {
        var top = template.startingSpeed;
        foreach (var s in template.speedUp)
        {
            top = MathF.Max(top, s.i1);
        }
        // Cue k fires with the values of entry k + 1.
        var changes = analysis.Sections.Skip(1).Where(s => s.Start != timing.Drop.Start).Select(s => s.Start).ToList();
        var list = new List<Beat>();
        var speed = template.startingSpeed;
        for (var i = 0; i <= changes.Count; i++)
        {
            var entry = Entry(i < changes.Count ? changes[i] : analysis.Beats[^1], i == 0 ? "first cue (values unused)" : "");
            if (i > 0)
            {
                var before = changes[i - 1] <= timing.Drop.Start - 5f;
                if (before)
                {
                    speed = MathF.Min(top, speed + style.SpeedStep);
                }
                entry.i1 = speed;
                entry.i2 = before ? 0.1f : 0f;
                entry.name = before ? $"speed {speed} at {changes[i - 1]:0.0} s" : $"colour change at {changes[i - 1]:0.0} s";
            }
            list.Add(entry);
        }
        return list;
    }

    private static List<(float Time, char Kind)> Obstacles(BeatAnalysis analysis, ChartStyle style, AnalysedTiming timing)
    {
        var beats = analysis.Beats;
        var list = new List<(float, char)>();
        var loudest = analysis.Sections.Max(s => s.LoudnessDb);
        var barLoudness = BarLoudness(analysis);
        var loudestBar = barLoudness.Length > 0 ? barLoudness.Max() : 0f;
        var loudBars = 0;
        var first = IndexOf(beats, analysis.Downbeats[0]);
        foreach (var section in analysis.Sections)
        {
            var inDrop = section.Start == timing.Drop.Start;
            var patterns = inDrop ? style.Drop : section.LoudnessDb - loudest >= LoudSectionDb ? style.Loud
                : section.LoudnessDb - loudest >= QuietSectionDb ? style.Steady : style.Quiet;
            for (var b = 0; b < section.Bars; b++)
            {
                var bar = section.FirstBar + b;
                if (bar < style.QuietBars)
                {
                    continue;
                }
                var pattern = patterns[b % patterns.Length].ToCharArray();
                if (b / patterns.Length % 2 == 1)
                {
                    Mirror(pattern);
                }
                if (!inDrop && bar < barLoudness.Length && barLoudness[bar] >= loudestBar + LoudBarDb && loudBars++ % style.SmasherEvery == 0 && pattern[0] != '.')
                {
                    pattern[0] = 'S';
                }
                var downbeat = IndexOf(beats, analysis.Downbeats[bar], first);
                for (var slot = 0; slot < pattern.Length; slot++)
                {
                    var k = downbeat + slot / 2;
                    if (pattern[slot] == '.' || k + 1 >= beats.Count)
                    {
                        continue;
                    }
                    var time = slot % 2 == 0 ? beats[k] : 0.5f * (beats[k] + beats[k + 1]);
                    if (time >= beats[0] + ClearStart && time <= timing.MusicLength - ClearEnd)
                    {
                        list.Add((time, pattern[slot]));
                    }
                }
            }
        }
        return list;
    }

    /// <summary>Each whole bar's loudness from the sections it lies in (the section's own; bars keep no figure of their own).</summary>
    private static float[] BarLoudness(BeatAnalysis analysis)
    {
        var bars = new float[Math.Max(0, analysis.Downbeats.Count - 1)];
        foreach (var s in analysis.Sections)
        {
            for (var b = s.FirstBar; b < s.FirstBar + s.Bars && b < bars.Length; b++)
            {
                bars[b] = s.LoudnessDb;
            }
        }
        return bars;
    }

    private static void Mirror(char[] pattern)
    {
        for (var i = 0; i < pattern.Length; i++)
        {
            pattern[i] = pattern[i] switch { 'U' => 'L', 'L' => 'U', var c => c };
        }
    }

    private static void Mend(LevelData level, List<(float Time, char Kind)> obstacles, AnalysedTiming timing, float flipWindow)
    {
        // The airplane gets at least the runner's window too, so no pair anywhere is tighter than asked.
        var rules = new ChartRules { FlipWindow = flipWindow };
        rules = rules with { DropWindow = MathF.Max(rules.DropWindow, flipWindow) };
        if (obstacles.Count > 0 && obstacles[0].Kind != 'U')
        {
            obstacles[0] = (obstacles[0].Time, 'U');
        }
        while (true)
        {
            WriteSpawns(level, obstacles, timing);
            var report = ChartChecker.Check(level, timing, rules);
            if (report.Ok)
            {
                return;
            }
            var spacing = report.Problems.FirstOrDefault(p => p.List == "spawnPipes" && p.Index >= 1);
            if (spacing is null)
            {
                throw new InvalidOperationException("the chart breaks a rule it cannot mend: " + string.Join("; ", report.Problems));
            }
            // The later of the two goes: giving it its neighbour's edge instead would, on a fast song, leave every wall on one edge.
            obstacles.RemoveAt(spacing.Index - 1);
        }
    }

    private static void WriteSpawns(LevelData level, List<(float Time, char Kind)> obstacles, AnalysedTiming timing)
    {
        level.spawnPipes.Clear();
        level.coins.Clear();
        for (var k = 0; k <= obstacles.Count; k++)
        {
            var entry = Entry(k < obstacles.Count ? obstacles[k].Time : timing.MusicLength - timing.SecondsPerBeat, k == 0 ? "first cue (values unused)" : "");
            if (k > 0)
            {
                var (cue, kind) = obstacles[k - 1];
                var obstacle = kind switch { 'U' => Obstacle.UpperWall, 'L' => Obstacle.LowerWall, _ => Obstacle.RandomSmasher };
                obstacle.WriteInto(entry);
                entry.name = (kind switch { 'U' => "upper wall", 'L' => "lower wall", _ => "smasher" }) + $" at {cue:0.00} s";
                if (obstacle.Kind == ObstacleKind.Wall)
                {
                    level.coins.Add(Entry(cue, $"coin after the wall at {cue:0.00} s"));
                }
            }
            level.spawnPipes.Add(entry);
        }
    }

    /// <summary>The obstacles a chart holds, as cue times in the song and kinds.</summary>
    private static List<(float Time, char Kind)> Read(LevelData level)
    {
        var list = new List<(float, char)>();
        for (var k = 1; k < level.spawnPipes.Count; k++)
        {
            var what = Obstacle.Decode(level.spawnPipes[k]);
            var kind = what.Kind == ObstacleKind.Smasher ? 'S' : what == Obstacle.UpperWall ? 'U' : 'L';
            list.Add((level.spawnPipes[k - 1].time - WaitSongTime, kind));
        }
        return list;
    }

    private static int IndexOf(IReadOnlyList<float> beats, float time, int from = 0)
    {
        for (var i = from; i < beats.Count; i++)
        {
            if (beats[i] >= time)
            {
                return i;
            }
        }
        return beats.Count - 1;
    }

    private static Beat Entry(float songTime, string name) =>
        new() { name = name.Length > 0 ? name : $"{songTime:0.00} s", time = Round(songTime + WaitSongTime) };

    private static float Round(float v) => MathF.Round(v, 4);
}
