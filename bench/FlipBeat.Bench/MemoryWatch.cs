/*
 * Measures the game from a callback after each frame, driven by a small state machine. Frame turns
 * the running totals of the loop, the renderer, the collector and the thread clock into figures
 * for one frame, then Step files them under the current phase and decides when to move on. The
 * phases go from waiting for the song, through the level and its results, to the menu and level
 * cycles that Cycle drives. The totals are stamped again at the end of Frame, so what the watch
 * itself allocates and collects stays out of the next frame's figures. Text gathers in memory
 * until Report prints it just before the game quits.
 */
using System.Diagnostics;
using System.Globalization;
using FlipBeat.Desktop.Hosting;
using FlipBeat.Engine;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Bench;

/// <summary>
/// Watches the window's frames for the memory benchmark: the level to its end, then the cycles, with the
/// resident memory at the marks, the main thread's allocations per steady frame and the frames around each song
/// change. Allocates nothing itself between the marks.
/// </summary>
public sealed class MemoryWatch(string level, int cycles, TextWriter output)
{
    // A frame this long after a scene change counts as the change's; later ones are steady.
    private const double SettleSeconds = 1.5;
    /// <summary>
    /// This and the level's stay below must be longer than SettleSeconds, or no cycle frame would
    /// count as steady: 3 s in the menu leave about 1.5 s of steady frames, 4 s in the level about
    /// 2.5 s.
    /// </summary>
    private const double MenuSeconds = 3;
    private const double CycleLevelSeconds = 4;
    /// <summary>
    /// The goals only choose the words "met" or "NOT MET" in the report; missing one does not
    /// change Finished.
    /// </summary>
    private const double GoalMb = 200;
    private const double FlatMb = 5;
    private const double SwitchGoalMs = 20;

    private readonly List<string> _lines = new();
    private readonly Frames _levelFrames = new();
    private readonly Frames _cycleFrames = new();
    private readonly Frames _levelSteps = new();
    private readonly Frames _cycleSteps = new();
    /// <summary>
    /// Room for 65536 frames, about 18 minutes at 60 frames per second, so that the list does not
    /// grow and add to the resident memory it is there to help judge.
    /// </summary>
    private readonly List<double> _intervals = new(1 << 16);
    private long _lastFrame;
    private long _lastAlloc;
    private long _lastSteps;
    private long _lastRender;
    private long _lastCpu;
    private TimeSpan _lastPause;
    private long _lastStepTicks;
    private long _lastAudioTicks;
    private long _lastSceneTicks;
    private double _pauseMs;
    /// <summary>
    /// One buffer, filled anew for each switch frame, so whoever wants to keep its values must copy
    /// them.
    /// </summary>
    private readonly double[] _parts = new double[5];
    private long _lastTextureTicks;
    private double _watchMs;
    private readonly SwitchFrames _firstSwitch = new();
    private readonly SwitchFrames _switches = new();
    private Phase _phase = Phase.WaitLevel;
    /// <summary>
    /// Set at every change of phase, while _switchAt below is set only when a scene is loaded;
    /// there 0 means that no switch has happened yet, which keeps the startup out of the switch
    /// figures.
    /// </summary>
    private long _phaseAt;
    private long _switchAt;
    private int _cycle;
    /// <summary>
    /// Zero also means that the start has not been read yet; Step and Frame both test for it.
    /// </summary>
    private double _levelStartMb;
    private double _levelEndMb;
    private double _levelPeakMb;
    private double _firstCycleMb;
    private double _lastCycleMb;
    private string _outcome = "";
    private AllocationSampler? _sampler;

    private enum Phase
    {
        WaitLevel,
        Level,
        Results,
        Menu,
        CycleLevel,
        Done,
    }

    /// <summary>
    /// True once the report is written, whether or not the goals were met.
    /// </summary>
    public bool Finished => _phase == Phase.Done;

    /// <summary>The window's loop, which tells what of a frame's allocations the world's steps made.</summary>
    public WindowLoop? Loop { get; set; }

    /// <summary>The window's renderer, whose textures are counted at the marks.</summary>
    public Desktop.Rendering.Renderer? Renderer { get; set; }

    public void Frame(World world)
    {
        var now = Stopwatch.GetTimestamp();
        // Counted from the end of the previous call. The first frame's figure covers all the
        // thread allocated before it, but it falls in WaitLevel, where nothing is tallied.
        var alloc = GC.GetAllocatedBytesForCurrentThread() - _lastAlloc;
        // The steps' share is kept apart, and Step gets alloc - steps as the window loop's own:
        // 500 B in the frame with 480 B from the steps leaves 20 B for the loop.
        var steps = (Loop?.StepBytes ?? 0) - _lastSteps;
        _lastSteps = Loop?.StepBytes ?? 0;
        var render = Ms((Loop?.RenderTicks ?? 0) - _lastRender);
        _lastRender = Loop?.RenderTicks ?? 0;
        var stepMs = Ms((Loop?.StepTicks ?? 0) - _lastStepTicks);
        _lastStepTicks = Loop?.StepTicks ?? 0;
        var audioMs = Ms((Loop?.AudioTicks ?? 0) - _lastAudioTicks);
        _lastAudioTicks = Loop?.AudioTicks ?? 0;
        var sceneMs = Ms((Loop?.SceneTicks ?? 0) - _lastSceneTicks);
        _lastSceneTicks = Loop?.SceneTicks ?? 0;
        var textureMs = Ms((Renderer?.Textures.Ticks ?? 0) - _lastTextureTicks);
        _lastTextureTicks = Renderer?.Textures.Ticks ?? 0;
        var interval = _lastFrame == 0 ? 0 : Stopwatch.GetElapsedTime(_lastFrame, now).TotalMilliseconds;
        var cpu = ThreadCpu.Ticks();
        var pause = GC.GetTotalPauseDuration();
        // The game's own work in the frame, on the main thread's processor time (a busy machine's waits for a
        // core are not the game's) with the collections' pauses: all but the drawing and this watch's reading.
        _pauseMs = (pause - _lastPause).TotalMilliseconds;
        // The processor time runs from the start of the previous call, so it holds that call's own
        // cost, which _watchMs takes out again. With 12 ms of processor time, 7 ms drawing, 1 ms
        // watching and 2 ms of pauses, 6 ms are the game's. The first frame has nothing to compare
        // with and gives 0.
        var own = _lastCpu == 0 ? 0 : Math.Max(0, Ms(cpu - _lastCpu) - render - _watchMs + _pauseMs);
        _lastCpu = cpu;
        _lastFrame = now;
        var inScene = Stopwatch.GetElapsedTime(_phaseAt, now).TotalSeconds;
        var settled = Stopwatch.GetElapsedTime(_switchAt, now).TotalSeconds >= SettleSeconds;
        // The first entry into the menu and into the level also paints and uploads their pictures; later
        // switches find them ready, and only change the scene and its song.
        if (!settled && _switchAt != 0 && _cycle <= 1)
        {
            // _cycle is still 0 on the first menu and 1 through the first cycle, so the return to
            // the menu that ends that cycle lands here too.
            _firstSwitch.Add(interval, own, render, Fill(stepMs, textureMs, audioMs, sceneMs), _phase);
        }
        else if (!settled && _switchAt != 0)
        {
            // Filled from the second cycle on; with a single cycle it stays empty and reports
            // zeros.
            _switches.Add(interval, own, render, Fill(stepMs, textureMs, audioMs, sceneMs), _phase);
        }
        // The samples count between this watch's calls, so its own reading of the marks is left out.
        _sampler?.Steady(false);
        // In the level this waits for the start mark, since Step creates the sampler there; in the
        // cycles it waits for the scene to settle.
        var steady = (_phase == Phase.Level && inScene >= 3 && _levelStartMb != 0) || (_phase is Phase.Menu or Phase.CycleLevel && settled);
        Step(world, now, inScene, settled, alloc - steps, interval, steps);
        // The settling time is looked at again because Step may just have loaded a scene, which
        // makes the coming frame a switch frame although this one was steady.
        _sampler?.Steady(steady && Stopwatch.GetElapsedTime(_switchAt).TotalSeconds >= SettleSeconds);
        // Must come after Step, whose file reads and strings would otherwise show up as the next
        // frame's allocations.
        _lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        _watchMs = Ms(ThreadCpu.Ticks() - cpu);
        // The watch's own full collections at its marks are not the game's.
        _lastPause = GC.GetTotalPauseDuration();
    }

    private void Step(World world, long now, double inScene, bool settled, long alloc, double interval, long steps)
    {
        switch (_phase)
        {
            // The level has begun once its clock source plays. It is not marked as a change, so
            // the loading at startup is not taken for a song switch.
            case Phase.WaitLevel when SongPlaying(world):
                Enter(Phase.Level, now, change: false);
                break;
            case Phase.Level:
                // The first three seconds are left to warm up. The frame that takes the start mark
                // is not tallied; the ones after it are.
                if (inScene >= 3 && _levelStartMb == 0)
                {
                    _levelStartMb = ResidentMb();
                    Mark("level start", _levelStartMb);
                    _sampler = AllocationSampler.FromEnvironment();
                }
                else if (inScene >= 3)
                {
                    _levelFrames.Add(alloc);
                    _levelSteps.Add(steps);
                    _intervals.Add(interval);
                    // Reading the resident memory means parsing a file, so the peak is sampled
                    // only every 600 frames, about every 10 s at 60 frames per second; the end
                    // reading is added to it later.
                    if (_levelFrames.Count % 600 == 0)
                    {
                        _levelPeakMb = Math.Max(_levelPeakMb, ResidentMb());
                    }
                }
                if (RunOutcome.Current() is { } outcome && outcome != RunOutcome.None)
                {
                    _outcome = outcome;
                    Enter(Phase.Results, now, change: false);
                }
                break;
            // One second on the results lets the end of the run pass before the reading, which is
            // taken before Mark forces its collection.
            case Phase.Results when inScene >= 1:
                _levelEndMb = ResidentMb();
                _levelPeakMb = Math.Max(_levelPeakMb, _levelEndMb);
                Mark($"level end ({_outcome})", _levelEndMb);
                world.LoadScene(0);
                Enter(Phase.Menu, now, change: true);
                break;
            case Phase.Menu:
            case Phase.CycleLevel:
                if (settled)
                {
                    _cycleFrames.Add(alloc);
                    _cycleSteps.Add(steps);
                }
                Cycle(world, now, inScene);
                break;
        }
    }

    // Menu, level, menu: each cycle ends on the menu, where its memory is read.
    private void Cycle(World world, long now, double inScene)
    {
        // _cycle counts the level visits begun. With cycles = 2 the path is menu, level, menu
        // (first reading), level, menu (last reading, report, quit).
        if (_phase == Phase.Menu && inScene >= MenuSeconds)
        {
            if (_cycle > 0)
            {
                // Read before the full collection that Mark makes, so garbage not yet collected is
                // part of the figure.
                var mb = ResidentMb();
                if (_cycle == 1)
                {
                    _firstCycleMb = mb;
                    Mark("after the first cycle", mb);
                }
                _lastCycleMb = mb;
            }
            if (_cycle == cycles)
            {
                Mark($"after {cycles} cycles", _lastCycleMb);
                Report();
                _phase = Phase.Done;
                world.Quit();
                return;
            }
            _cycle++;
            world.LoadScene(level);
            Enter(Phase.CycleLevel, now, change: true);
        }
        else if (_phase == Phase.CycleLevel && inScene >= CycleLevelSeconds && SongPlaying(world))
        {
            world.LoadScene(0);
            Enter(Phase.Menu, now, change: true);
        }
    }

    private void Enter(Phase phase, long now, bool change)
    {
        _phase = phase;
        // now was taken at the start of Frame, before any LoadScene call, so the time spent in
        // that call counts towards the settling time.
        _phaseAt = now;
        if (change)
        {
            _switchAt = now;
        }
    }

    private static bool SongPlaying(World world)
    {
        var sources = world.Audio.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].IsClock && sources[i].IsPlaying && !sources[i].IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    // The heap as it stands, and what of it is live (after a full collection, so the frame after a mark is slow).
    private void Mark(string what, double mb)
    {
        var heap = GC.GetTotalMemory(false) / 1e6;
        // Forces a full collection, so the heap as it stands has to be read first. Frame restamps
        // the pause total after Step, which keeps this collection out of the game's work.
        var live = GC.GetTotalMemory(true) / 1e6;
        _lines.Add(string.Create(CultureInfo.InvariantCulture, $"memory: {what}: resident {mb:0.0} MB, managed heap {heap:0.0} MB of which {live:0.0} MB live"));
        _lines.Add(MemoryBreakdown.Line(Renderer));
    }

    private void Report()
    {
        foreach (var line in _lines)
        {
            output.WriteLine(line);
        }
        _sampler?.Report(output);
        // Sorted in place, as the order of the frames no longer matters. Of 1000 frames the median
        // is then entry 500 and the 99th percentile entry 990; with no frames both are 0.
        _intervals.Sort();
        var p50 = _intervals.Count > 0 ? _intervals[_intervals.Count / 2] : 0;
        var p99 = _intervals.Count > 0 ? _intervals[(int)(_intervals.Count * 0.99)] : 0;
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"memory: the window loop (all but the world's steps) allocates {_levelFrames.Mean:0.0} B per steady frame in the level ({_levelFrames.Count} frames, {_levelFrames.NonZero} allocating, largest {_levelFrames.Largest} B), {_cycleFrames.Mean:0.0} B in the cycles ({_cycleFrames.Count} frames, {_cycleFrames.NonZero} allocating, largest {_cycleFrames.Largest} B)"));
        output.WriteLine(string.Create(c, $"memory: the world's steps allocate {_levelSteps.Mean:0.0} B per steady frame in the level ({_levelSteps.NonZero} frames allocating, largest {_levelSteps.Largest} B), {_cycleSteps.Mean:0.0} B in the cycles ({_cycleSteps.NonZero} allocating, largest {_cycleSteps.Largest} B)"));
        output.WriteLine(string.Create(c, $"memory: frame time in the level: median {p50:0.0} ms, 99th percentile {p99:0.0} ms (the software GL's drawing, mostly)"));
        output.WriteLine(string.Create(c, $"memory: frames while the song changed ({_switches.Count}): the game's own work (scene, song start, input, textures made: the main thread's processor time with the collections' pauses) at most {_switches.LongestOwn:0.0} ms (entering {_switches.LongestOwnPhase}: {Parts(_switches)}); that frame {_switches.LongestOwnFrame:0.0} ms with the drawing); the longest frame {_switches.LongestFrame:0.0} ms of which {_switches.LongestFrameRender:0.0} ms drawing"));
        output.WriteLine(string.Create(c, $"memory: the first cycle, which paints and uploads the scenes' pictures: the game's own work at most {_firstSwitch.LongestOwn:0.0} ms (entering {_firstSwitch.LongestOwnPhase}: {Parts(_firstSwitch)}), the longest frame {_firstSwitch.LongestFrame:0.0} ms"));
        var levelMet = _levelPeakMb <= GoalMb;
        // Compares only the two ends, in either direction: a fall of 6 MB misses the goal just as
        // a rise does. A peak in between counts against GoalMb instead.
        var flatLevel = Math.Abs(_levelEndMb - _levelStartMb) <= FlatMb;
        var flatCycles = Math.Abs(_lastCycleMb - _firstCycleMb) <= FlatMb;
        // A single allocating frame fails this, however small the mean; the steps' allocations are
        // reported but not judged.
        var zero = _levelFrames.NonZero == 0 && _cycleFrames.NonZero == 0;
        var switchMet = _switches.LongestOwn <= SwitchGoalMs;
        output.WriteLine(string.Create(c, $"memory goals: at most {GoalMb:0} MB in the level (peak {_levelPeakMb:0.0}) {Met(levelMet)}; flat within {FlatMb:0} MB over the level ({_levelEndMb - _levelStartMb:+0.0;-0.0} MB) {Met(flatLevel)} and over the cycles ({_lastCycleMb - _firstCycleMb:+0.0;-0.0} MB from the first to the last) {Met(flatCycles)}; 0 B per steady frame of the window loop {Met(zero)}; no switch frame over {SwitchGoalMs:0} ms of the game's own work {Met(switchMet)}"));
        output.Flush();
    }

    /// <summary>
    /// The order of the slots is a contract with Parts, which names them by index.
    /// </summary>
    private double[] Fill(double steps, double textures, double audio, double scene)
    {
        _parts[0] = steps;
        _parts[1] = textures;
        _parts[2] = audio;
        _parts[3] = scene;
        _parts[4] = _pauseMs;
        return _parts;
    }

    private static string Parts(SwitchFrames f)
    {
        var p = f.LongestOwnParts;
        // The rest is what the five parts do not explain: 10 ms of own work with parts of 4, 2, 1,
        // 1 and 0.5 ms leaves 1.5 ms.
        return string.Create(CultureInfo.InvariantCulture,
            $"the world's steps with the scene's building {p[0]:0.0} ms, textures made {p[1]:0.0} ms, the sound {p[2]:0.0} ms, the scene's title and sprites gathered {p[3]:0.0} ms, collections' pauses {p[4]:0.0} ms, the rest {f.LongestOwn - p.Sum():0.0} ms");
    }

    /// <summary>
    /// Takes every count as Stopwatch ticks, those of ThreadCpu included.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string Met(bool met) => met ? "met" : "NOT MET";

    private static double ResidentMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                // The line holds a number and a unit, so "VmRSS:  204800 kB" gives 200 MB, in
                // units of 1024 kB.
                var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024;
            }
        }
        // NaN carries through Math.Max and the differences and fails every <= test, so a missing
        // figure reads as a goal not met.
        return double.NaN;
    }

    /// <summary>
    /// Keeps two separate maxima, the most own work and the longest frame, which may come from
    /// different frames; each carries the details of its own frame.
    /// </summary>
    private sealed class SwitchFrames
    {
        public int Count { get; private set; }

        public double LongestOwn { get; private set; }

        public double LongestOwnFrame { get; private set; }

        public Phase LongestOwnPhase { get; private set; }

        public double LongestFrame { get; private set; }

        public double LongestFrameRender { get; private set; }

        /// <summary>
        /// Of the longest own work: the world's steps (with the scene's building), the textures made, the sound
        /// device's following of the sources, the scene's title and sprite gathering, the collections' pauses.
        /// </summary>
        public double[] LongestOwnParts { get; } = new double[5];

        public void Add(double interval, double own, double render, double[] parts, Phase phase)
        {
            Count++;
            if (own > LongestOwn)
            {
                LongestOwn = own;
                LongestOwnFrame = interval;
                LongestOwnPhase = phase;
                // Copied because the array passed in is the watch's shared buffer, which the next
                // switch frame overwrites.
                parts.CopyTo(LongestOwnParts, 0);
            }
            if (interval > LongestFrame)
            {
                LongestFrame = interval;
                LongestFrameRender = render;
            }
        }
    }

    private sealed class Frames
    {
        private long _sum;

        public int Count { get; private set; }

        public int NonZero { get; private set; }

        public long Largest { get; private set; }

        public double Mean => Count == 0 ? 0 : _sum / (double)Count;

        public void Add(long bytes)
        {
            Count++;
            _sum += bytes;
            Largest = Math.Max(Largest, bytes);
            if (bytes > 0)
            {
                NonZero++;
            }
        }
    }
}
