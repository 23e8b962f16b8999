using System.Text.Json;
using System.Text.Json.Serialization;
using FlipBeat.Engine;
using FlipBeat.Host.Driver;
using FlipBeat.Host.Online;

namespace FlipBeat.Desktop.Hosting;

/// <summary>
/// For scripts that drive the menus by keys: a line of JSON on standard output each time the keyboard's focus
/// moves, with the scene and the focused control's name (empty while the focus is hidden or on nothing).
/// </summary>
public sealed class FocusReport
{
    private readonly FocusWatch _watch = new();

    public void Frame(World world, AdLayer? ads)
    {
        if (!_watch.Moved(world, ads))
        {
            return;
        }
        var line = new FocusLine(world.ActiveSceneName, _watch.Focus);
        Console.Out.WriteLine(JsonSerializer.Serialize(line, FocusLineJson.Default.FocusLine));
        Console.Out.Flush();
    }
}

/// <summary>One line of the focus report.</summary>
public sealed record FocusLine([property: JsonPropertyName("scene")] string Scene, [property: JsonPropertyName("focus")] string Focus);

[JsonSerializable(typeof(FocusLine))]
internal sealed partial class FocusLineJson : JsonSerializerContext;
