using FlipBeat.Engine;
using FlipBeat.Game;
using FlipBeat.Game.Scenes;
using FlipBeat.Host.Options;

namespace FlipBeat.Host.Driver;

/// <summary>
/// The command line's part in each step: the game's level driver (bot, timed pause, timed let-go, outcome),
/// the recorded chart written when the level ends, and the end of an autoplayed run.
/// </summary>
public sealed class StepHook : IStepHook
{
    private readonly HostOptions _options;
    private readonly ILog _log;
    private Task? _chartWrite;

    public StepHook(HostOptions options, ILog log)
    {
        _options = options;
        _log = log;
        Driver = new LevelDriver { Autoplay = options.Autoplay, PauseAt = options.PauseAt, DieAt = options.DieAt };
    }

    public LevelDriver Driver { get; }

    /// <summary>An autoplayed run without a frame limit ends with its level.</summary>
    public bool Finished => _options.Autoplay && _options.Frames is null && Driver.RunEnded;

    public void Before(World world, ref InputSnapshot input, float dt) => Driver.BeforeStep(world, ref input, dt);

    public void After()
    {
        Driver.AfterStep();
        if (Driver.RunEnded && _chartWrite is null)
        {
            WriteChart();
        }
    }

    /// <summary>At exit: the chart if the level never ended, and waiting for the file to be written.</summary>
    public void Finish()
    {
        if (_chartWrite is null)
        {
            WriteChart();
        }
        _chartWrite?.Wait();
    }

    private void WriteChart()
    {
        if (_options.RecordChart is not { } path || Driver.RecordedChart is not { } recorded)
        {
            return;
        }
        _chartWrite = Write(path, new List<Beat>(recorded));
    }

    // Apart from the checks above: a closure over the method's own variables is made as the method starts, so every
    // step after a level's end made one (40 B) though nothing was written.
    private Task Write(string path, List<Beat> beats) =>
        Task.Run(() =>
        {
            try
            {
                ChartFile.Write(path, beats);
                _log.Write($"recorded {beats.Count} beat times to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _log.Write($"could not write the recorded chart to {path} ({e.Message})");
            }
        });
}
