using FlipBeat.Desktop.Demo;
using FlipBeat.Engine;

namespace FlipBeat.Desktop.Hosting;

/// <summary>The scenes and assets the host opens, and how a finished run reads its outcome.</summary>
public sealed class SceneCatalog
{
    public required SceneRegistry Scenes { get; init; }

    public required AssetLibrary Assets { get; init; }

    /// <summary>The outcome of the level played, for the run summary; null when no level was played.</summary>
    public Func<World, string?> Outcome { get; init; } = static _ => null;

    /// <summary>What the game ships with.</summary>
    public static SceneCatalog Create() => DemoScene.Catalog();
}
