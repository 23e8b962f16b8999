using System.Diagnostics;
using System.Globalization;
using FlipBeat.Engine;
using FlipBeat.Game.Editor;
using FlipBeat.Host.Content;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Editor;
using FlipBeat.Host.Import;
using FlipBeat.Host.Online;
using FlipBeat.Host.Options;
using FlipBeat.Host.Platform;
using FlipBeat.Host.Replays;
using FlipBeat.Host.Storage;
using Microsoft.Data.Sqlite;

namespace FlipBeat.Host.App;

/// <summary>
/// Owns one run of the game: the services, the world and its start scene, the frame loop (a window, or
/// headless), and the orderly end: quit handlers, the store closed, the summary line.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly HostOptions _options;
    private readonly Func<SceneCatalog> _catalog;
    private readonly ILog _log;
    private readonly TextWriter _output;
    private readonly QuitSignal _quit;
    private readonly StartupClock? _startup;
    private readonly IHostBackend? _backend;
    private SqliteStore? _store;
    private OnlineServices? _online;
    private BestRuns? _bestRuns;
    private DraftKeeper? _drafts;
    private HostSongDesk? _desk;
    private RunScores? _scores;
    private ReplayTheatre? _theatre;
    private LevelIdentities? _levels;

    public GameHost(HostOptions options, SceneCatalog catalog, ILog log, TextWriter output, QuitSignal quit, StartupClock? startup = null, IHostBackend? backend = null)
        : this(options, () => catalog, log, output, quit, startup, backend)
    {
    }

    /// <param name="catalog">Makes the content; a window run calls it on a worker while the window opens.</param>
    /// <param name="startup">Started as early as the program could, for --startup-report; made here when not given.</param>
    /// <param name="backend">The window; without one only headless runs can be made.</param>
    public GameHost(HostOptions options, Func<SceneCatalog> catalog, ILog log, TextWriter output, QuitSignal quit, StartupClock? startup = null, IHostBackend? backend = null)
    {
        _backend = backend;
        _startup = startup;
        _options = options;
        _catalog = catalog;
        _log = log;
        _output = output;
        _quit = quit;
    }

    /// <summary>What the host has to tell the player; the window shows it.</summary>
    public PlayerNotice Notice { get; } = new();

    public string DataDirectory => _options.DataDir is { Length: > 0 } d ? Path.GetFullPath(d) : Platform.DataDirectory.Default();

    /// <summary>The song cache: inside the given data folder (so a run with --data-dir touches nothing else), else the platform's cache folder.</summary>
    public string CacheDirectory => _options.DataDir is { Length: > 0 } ? Path.Combine(DataDirectory, "cache") : Platform.CacheDirectory.Default();

    private SongFileCache SongCache()
    {
        if (_options.DataDir is not { Length: > 0 })
        {
            Platform.CacheDirectory.MoveOld(Path.Combine(DataDirectory, "cache"), CacheDirectory, _log);
        }
        return SongFileCache.InFolder(CacheDirectory);
    }

    public int Run()
    {
        if (_options.StoreSoak)
        {
            return StoreSoak.Run(DataDirectory, _log, _output, _quit);
        }
        if (_options.Import is { } song && _options.Headless)
        {
            return ImportAlone(song);
        }
        var startup = _options.StartupReport ? _startup ?? new StartupClock() : null;
        // The window and the game need nothing of each other until the first frame, so a window run builds the
        // game on a worker while the window opens here (the window's thread must be this one).
        var building = _options.Headless ? Task.FromResult(Build()) : Task.Run(Build);
        IHostWindow? window = null;
        string? windowError = null;
        if (!_options.Headless)
        {
            try
            {
                window = (_backend ?? throw new WindowUnavailableException(NoWindow)).Open(_options, _log);
                startup?.MarkWindow();
            }
            catch (WindowUnavailableException e)
            {
                windowError = e.Message;
            }
            catch
            {
                Abandon(building);
                throw;
            }
        }
        Built? built;
        try
        {
            built = building.GetAwaiter().GetResult();
        }
        catch
        {
            window?.Dispose();
            throw;
        }
        if (built is null)
        {
            window?.Dispose();
            return 2;
        }
        using var world = built.World;
        using var songs = built.Songs;
        var clock = Stopwatch.StartNew();
        var ads = _online!.Ads;
        var hook = new StepHook(_options, _log);
        var driver = new FrameDriver(ads, hook) { Recorder = built.Recorder, Imports = new ImportQueue(SongsDirectory, Notice, _log), Desk = _desk };
        if (_options.Import is { } imported)
        {
            // In the window the import screen shows what was heard before the song is kept.
            if (window is not null && _desk is not null)
            {
                _desk.Start(imported);
            }
            else
            {
                driver.Imports.Add(imported);
            }
        }
        _theatre!.Driver = driver;
        IFrameLoop? loop = window is not null ? window.Loop(driver, songs, startup, Notice)
            : _options.Headless ? new HeadlessLoop(_options, _log, driver) : null;
        long frames;
        SyncMeter? sync;
        try
        {
            if (loop is null)
            {
                _log.Write(windowError!);
                return 1;
            }
            frames = loop.Run(world, _quit);
            sync = _options.SyncReport ? loop.Sync : null;
        }
        finally
        {
            if (!world.QuitRequested)
            {
                world.Quit();
            }
            loop?.Dispose();
            hook.Finish();
            CloseServices();
        }
        var level = hook.Driver;
        var summary = new RunSummary(world.ActiveSceneName, frames, clock.Elapsed.TotalSeconds, level.Outcome, sync)
        {
            Times = loop.Times,
            Distance = level.Outcome is null ? null : level.Distance,
            Flips = level.Outcome is null ? null : level.Flips,
            Startup = startup,
            SongsFromCache = songs is null ? 0 : songs.Made - songs.Rendered,
            SongsRendered = songs?.Rendered ?? 0,
        };
        if (sync is not null)
        {
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"sync: largest drift {sync.Largest * 1000:0.0} ms, mean {sync.Mean * 1000:0.0} ms over {sync.Samples} steps of song; output latency {sync.MeanLatency * 1000:0.0} ms"));
        }
        if (startup is not null)
        {
            _output.WriteLine(summary.StartupLine());
        }
        _output.WriteLine(summary.ToJson());
        _output.Flush();
        return 0;
    }

    /// <summary>Where imported songs and their levels are kept: the data folder, since they are the player's, not a cache.</summary>
    public string SongsDirectory => Path.Combine(DataDirectory, "songs");

    private int ImportAlone(string path)
    {
        var song = new ImportQueue(SongsDirectory, Notice, _log) { Console = _output }.Import(path);
        _output.WriteLine(song is null ? Notice.Text : $"imported \"{song.Title}\" as {song.SongFile}: {song.Bpm:0.##} BPM, first beat {song.FirstBeat:0.000} s, {song.Seconds:0.0} s");
        _output.Flush();
        return song is null ? 1 : 0;
    }

    private const string NoWindow = "this build has no window; use --headless to run without one";

    private sealed record Built(World World, SongLoader? Songs, ReplayRecorder Recorder);

    /// <summary>The content, the services and the world with its start scene open; null when there is no such scene.</summary>
    private Built? Build()
    {
        // The save file opens beside the content: neither needs the other.
        var store = Task.Run(OpenStore);
        SceneCatalog catalog;
        try
        {
            catalog = _catalog();
        }
        finally
        {
            // Whatever happens, the store is set before this returns, so closing finds it.
            store.Wait();
        }
        ShelfCatalog.AddTo(catalog, SongsDirectory, _log, Path.Combine(DataDirectory, "levels"));
        foreach (var error in catalog.ContentErrors)
        {
            _log.Write("level left out: " + error);
        }
        var scene = StartScene(catalog.Scenes);
        if (scene < 0)
        {
            return null;
        }
        // The songs take longest, so they start first. Headless runs have no sound, so their songs are never made.
        var songs = _options.Headless ? null : new SongLoader(catalog.Songs, SongCache(), _log);
        World? world = null;
        try
        {
            var services = MakeServices(catalog, store.Result);
            world = new World(services, catalog.Scenes, catalog.Assets, _options.Seed ?? 0)
            {
                // The game's watchers let a copy go when it goes, so the obstacles that went are made again for
                // the next ones: a level's spawns make no garbage.
                ReusesCopies = true,
            };
            var recorder = Recorder(world, (RunRandom)services.Random);
            world.OpenSceneNow(scene);
            if (!_options.Headless)
            {
                _backend?.SceneOpened(world);
            }
            return new Built(world, songs, recorder);
        }
        catch
        {
            world?.Dispose();
            songs?.Dispose();
            throw;
        }
    }

    // When the window fails in an unforeseen way the build still finishes first, so closing finds all it opened.
    private static void Abandon(Task<Built?> building)
    {
        try
        {
            var built = building.GetAwaiter().GetResult();
            built?.Songs?.Dispose();
            built?.World.Dispose();
        }
        catch (Exception)
        {
            // The window's failure is the one to report.
        }
    }

    // A save file that cannot be written is left alone by the other tables' writers too: they keep to memory.
    private string? WritablePath => _store is { Saving: true } s ? s.Path : null;

    private Services MakeServices(SceneCatalog catalog, IKeyValueStore store)
    {
        _online = OnlineServices.Open(store, WritablePath, _options.Leaderboard, catalog.Promotions, _log);
        _bestRuns = OpenBestRuns();
        _scores = new RunScores(_online.Leaderboard) { Best = _bestRuns };
        var random = new RunRandom(_options.Seed ?? Environment.TickCount);
        var watchable = new WatchableStore(store);
        _levels = new LevelIdentities(catalog.Levels.Select(l => LevelIdentity.Of(l)).ToArray(), catalog.Scenes, catalog.MyLevels);
        var fullScreenAds = new WatchableAds(_online.Ads.FullScreen);
        _theatre = new ReplayTheatre(_bestRuns, _levels, random, watchable, _scores) { Ads = fullScreenAds };
        var levelBoards = new LevelBoardService(_online.LevelBoards(_bestRuns), _theatre, () => store.GetString(Game.SaveKeys.SavedName), _log);
        var services = new Services
        {
            Store = watchable,
            Random = random,
            Replays = _theatre,
            LevelBoards = levelBoards,
            Log = _log,
            Browser = new BrowserOpener(_log),
            Leaderboard = _scores,
            BannerAds = _online.Ads.Banners,
            FullScreenAds = fullScreenAds,
            LocalNow = () => DateTime.Now,
            Settings = Settings(_online.GameSettings(store)),
            KeyFiles = Path.GetDirectoryName(WritablePath) is { Length: > 0 } keyFolder
                ? new PlayerKeyFiles(_online.Key, keyFolder, _log)
                : NoPlayerKeyFiles.Instance,
        };
        // The editor's draft lives beside the save file; without a writable one it lasts for this run only.
        if (Path.GetDirectoryName(WritablePath) is { Length: > 0 } dataFolder)
        {
            _drafts = new DraftKeeper(dataFolder);
            services.Get<EditorDrafts>().Store = _drafts;
            services.Get<EditorShelf>().Files = new EditorFiles(dataFolder, SongsDirectory) { Saved = (path, text) => catalog.SavedCharts.Publish(catalog, path, text, _log) };
        }
        services.Get<EditorShelf>().PlayBot = static (level, seed, cancel) => ChartProof.Play(level, seed, cancel) ?? (false, 0);
        _desk = new HostSongDesk(SongsDirectory, catalog, Notice, _log);
        services.Get<FlipBeat.Game.Menu.SongDesk>().Desk = _desk;
        return services;
    }

    // Every level run is recorded, of the player's own levels too; the leaderboard takes the replay with the run's score.
    private ReplayRecorder Recorder(World world, RunRandom random) =>
        _scores!.Recorder = new ReplayRecorder(world, random, _levels!.ByScene);

    private BestRuns OpenBestRuns()
    {
        try
        {
            return new BestRuns(WritablePath, _log);
        }
        catch (SqliteException e)
        {
            _log.Write($"cannot keep best runs in the save file ({e.Message.Trim()}); they last for this run only");
            return new BestRuns(null, _log);
        }
    }

    // The leaderboard's last sends and writes go before the save file is closed.
    private void CloseServices()
    {
        _drafts?.Flush();
        _drafts = null;
        _bestRuns?.Dispose();
        _bestRuns = null;
        _online?.Dispose();
        _online = null;
        _store?.Dispose();
        _store = null;
    }

    private Dictionary<string, string> Settings(Dictionary<string, string> settings)
    {
        if (_options.RecordChart is { Length: > 0 } file)
        {
            settings[FlipBeat.Game.GameManager.RecordChartSetting] = file;
        }
        if (_options.Practice)
        {
            settings[FlipBeat.Game.LevelPlayMode.PracticeSetting] = "on";
        }
        if (_options.MenuPage is { } page)
        {
            settings[FlipBeat.Game.Scenes.StartPage.Setting] = page;
        }
        return settings;
    }

    private IKeyValueStore OpenStore()
    {
        var dir = DataDirectory;
        try
        {
            _store = SqliteStore.Open(dir, _log);
            _store.CannotSave += Notice.Post;
            if (!_store.Saving)
            {
                Notice.Post(SqliteStore.CannotSaveNotice);
            }
            return _store;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _log.Write($"cannot use the save folder {dir} ({e.Message.Trim()}); progress will not be saved this run");
            Notice.Post(SqliteStore.CannotSaveNotice);
            return new MemoryStore();
        }
    }

    private int StartScene(SceneRegistry scenes)
    {
        var wanted = _options.Scene;
        if (string.IsNullOrEmpty(wanted))
        {
            return 0;
        }
        var index = int.TryParse(wanted, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : scenes.IndexOf(wanted);
        if (index < 0 || index >= scenes.Count)
        {
            _log.Write($"no scene '{wanted}'; the scenes are: {string.Join(", ", scenes.Names.Select((name, i) => $"{i} {name}"))}");
            return -1;
        }
        return index;
    }

    public void Dispose() => CloseServices();
}
