using FlipBeat.Leaderboard.Api;
using FlipBeat.Leaderboard.Connections;
using FlipBeat.Leaderboard.Names;
using FlipBeat.Leaderboard.Storage;
using FlipBeat.Leaderboard.Verification;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;

namespace FlipBeat.Leaderboard;

/// <summary>Builds the server from command-line arguments; tests use it to run one in-process.</summary>
public static class LeaderboardApp
{
    /// <param name="store">A store to use instead of the configured one (tests only).</param>
    public static async Task<WebApplication> BuildAsync(string[] args, IScoreStore? store = null)
    {
        args = LeaderboardOptions.WithFlagValues(args);
        LeaderboardOptions.CheckCommandLine(args);
        if (!PlayerNameKey.NormalisationWorks())
        {
            throw new SettingsException("Unicode normalisation does not work here: the server needs the ICU library (libicu)");
        }
        var builder = WebApplication.CreateSlimBuilder(args);
        LeaderboardSettings settings;
        try
        {
            builder.Configuration.AddCommandLine(args, LeaderboardOptions.SwitchMappings());
            settings = LeaderboardSettings.FromConfiguration(builder.Configuration, FileHandleLimit.Read());
        }
        catch (FormatException e)
        {
            throw new SettingsException(e.Message);
        }
        store ??= await ScoreStoreFactory.OpenAsync(settings).ConfigureAwait(false);
        var levelBoards = await LevelBoardsFactory.OpenAsync(settings, store).ConfigureAwait(false);

        // Per-request framework chatter drowns the lines that matter; configuration can turn it back on.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        ConsoleFormat.Use(builder);
        var perClient = new ClientConnectionLimit(settings.MaxConnectionsPerClient, settings.KnownProxies);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Well above the 1 KB a score may have, so Kestrel can drain a refused body and keep the connection.
            kestrel.Limits.MaxRequestBodySize = 64 * 1024;
            kestrel.Limits.MaxConcurrentConnections = settings.MaxConnections;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(perClient.Wrap));
        });
        builder.Services.AddSingleton(settings);
        var verifier = new ReplayVerifier(settings.ReplayWorkers, settings.ReplayTimeLimit);
        // Made by a factory, so the server disposes it (and its workers end) when it stops.
        builder.Services.AddSingleton(_ => verifier);
        builder.Services.AddSingleton(Options.Create(settings));
        builder.Services.AddSingleton(_ => store);
        var owners = store as INameOwners ?? new MemoryNameOwners();
        builder.Services.AddSingleton(owners);
        builder.Services.AddSingleton(_ => levelBoards);
        builder.Services.AddSingleton((IRunKeeper?)SqliteRunKeeper.On(store, levelBoards) ?? new StoreRunKeeper(owners, store, levelBoards));
        builder.Services.AddRateLimiter(options => ClientRateLimiting.Configure(options, settings));
        ApiDocument.AddTo(builder.Services);

        var app = builder.Build();
        app.Logger.LogInformation("Scores kept in {Store}; at most {Connections} connections, {PerClient} per client",
            settings.Redis?.ToString() ?? Path.Combine(settings.DataDirectory, SqliteScoreStore.FileName),
            settings.MaxConnections, settings.MaxConnectionsPerClient);
        if (settings.AllowUnverified)
        {
            app.Logger.LogWarning("--allow-unverified: scores are taken without their run, so anyone can post any score");
        }
        // The game's content is made while the server starts listening, not on the first run sent.
        _ = Task.Run(ReplayVerifier.Warm);
        app.UseExceptionHandler(GenericExceptionHandler.Options());
        if (settings.KnownProxies.Count > 0)
        {
            app.UseForwardedHeaders(ForwardedFrom(settings.KnownProxies));
        }
        app.UseRouting();
        app.UseRateLimiter();
        ScoreEndpoints.Map(app);
        RunEndpoints.Map(app);
        LevelEndpoints.Map(app);
        HealthEndpoints.Map(app);
        ApiDocument.Map(app);
        return app;
    }

    private static ForwardedHeadersOptions ForwardedFrom(IReadOnlyList<System.Net.IPAddress> proxies)
    {
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        options.KnownIPNetworks.Clear();
        options.KnownProxies.Clear();
        foreach (var proxy in proxies)
        {
            options.KnownProxies.Add(proxy);
        }
        return options;
    }
}
