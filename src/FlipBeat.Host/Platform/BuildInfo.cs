using System.Reflection;

namespace FlipBeat.Host.Platform;

/// <summary>The version and the commit the build was made from, as the compiler stamped them ("1.0.0+commit").</summary>
public static class BuildInfo
{
    public static string Informational { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string Version => Informational.Split('+')[0];

    /// <summary>The commit, or "unknown" for a build made outside a repository.</summary>
    public static string Commit => Informational.Split('+') is [_, var commit, ..] && commit.Length > 0 ? commit : "unknown";

    public static string Line => $"FlipBeat {Version} (commit {Commit})";
}
