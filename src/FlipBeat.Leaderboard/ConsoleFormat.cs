namespace FlipBeat.Leaderboard;

/// <summary>
/// The console log's format from <c>Logging:Console:FormatterName</c> (simple, json or systemd): the slim
/// host knows only the simple one and would ignore the setting.
/// </summary>
public static class ConsoleFormat
{
    public const string Key = "Logging:Console:FormatterName";

    public static void Use(WebApplicationBuilder builder)
    {
        var name = builder.Configuration[Key];
        switch (name?.ToLowerInvariant())
        {
            case null or "" or "simple":
                builder.Logging.AddSimpleConsole();
                break;
            case "json":
                builder.Logging.AddJsonConsole();
                break;
            case "systemd":
                builder.Logging.AddSystemdConsole();
                break;
            default:
                throw new SettingsException($"{Key} must be simple, json or systemd, got '{name}'");
        }
    }
}
