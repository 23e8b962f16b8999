using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using FlipBeat.Game.Content;

namespace FlipBeat.Host.Import;

/// <summary>
/// The imported songs in the data folder's songs/: the song file under its SHA-256, a level file per difficulty
/// beside it ("SHA.easy.level"), and "SHA.song" with the title, length, BPM, first beat and the beats heard.
/// </summary>
public static partial class SongShelf
{
    private const string InfoExtension = ".song";

    // Beats: what the import heard; absent from songs imported before they were kept, which keep a steady grid.
    private sealed record Info(string Title, float Seconds, float Bpm, float FirstBeat, string SongFile, string[] Difficulties, float[]? Beats = null);

    // Written by the source generator, so the trimmed build keeps the info file's fields.
    [JsonSerializable(typeof(Info))]
    private sealed partial class ShelfJson : JsonSerializerContext;

    /// <summary>One song of the shelf; <see cref="Missing"/> when its song file is gone; what was wrong with level files left out.</summary>
    public sealed record Entry(ImportedSong Song, bool Missing, IReadOnlyList<string> Problems);

    public static string LevelFile(string sha, string difficulty) => $"{sha}.{difficulty}.level";

    /// <summary>Writes the song and its levels; on any fault nothing of them stays.</summary>
    public static void Keep(string folder, string source, ImportedSong song)
    {
        Directory.CreateDirectory(folder);
        var files = new List<(string Part, string Final)>();
        var moved = 0;
        try
        {
            var audio = Part(folder, song.SongFile, files);
            File.Copy(source, audio, overwrite: true);
            foreach (var level in song.Levels)
            {
                File.WriteAllText(Part(folder, LevelFile(song.Sha, level.difficulty), files), LevelWriter.Write(level));
            }
            var info = new Info(song.Title, song.Seconds, song.Bpm, song.FirstBeat, song.SongFile, song.Levels.Select(l => l.difficulty).ToArray(), song.Beats?.ToArray());
            // The info file goes last: a song is on the shelf only once it is whole.
            File.WriteAllText(Part(folder, song.Sha + InfoExtension, files), JsonSerializer.Serialize(info, ShelfJson.Default.Info));
            foreach (var (part, final) in files)
            {
                File.Move(part, final, overwrite: true);
                moved++;
            }
        }
        catch
        {
            for (var i = 0; i < files.Count; i++)
            {
                File.Delete(i < moved ? files[i].Final : files[i].Part);
            }
            throw;
        }
    }

    /// <summary>Every whole song on the shelf, by title.</summary>
    public static List<Entry> List(string folder)
    {
        var list = new List<Entry>();
        if (!Directory.Exists(folder))
        {
            return list;
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*" + InfoExtension))
        {
            var sha = Path.GetFileNameWithoutExtension(file);
            if (!IsSha(sha) || Read(folder, sha, file) is not { } entry)
            {
                continue;
            }
            list.Add(entry);
        }
        list.Sort((a, b) => string.Compare(a.Song.Title, b.Song.Title, StringComparison.CurrentCultureIgnoreCase));
        return list;
    }

    /// <summary>Takes a song and its levels off the shelf.</summary>
    public static void Remove(string folder, string sha)
    {
        if (!IsSha(sha))
        {
            throw new ArgumentException("not a song's SHA-256", nameof(sha));
        }
        foreach (var file in Directory.EnumerateFiles(folder, sha + ".*"))
        {
            File.Delete(file);
        }
    }

    private static Entry? Read(string folder, string sha, string file)
    {
        try
        {
            var info = JsonSerializer.Deserialize(File.ReadAllText(file), ShelfJson.Default.Info);
            if (info is null || info.SongFile != Path.GetFileName(info.SongFile) || !info.SongFile.StartsWith(sha + ".", StringComparison.Ordinal))
            {
                return null;
            }
            var levels = new List<LevelData>();
            var errors = new List<string>();
            foreach (var difficulty in info.Difficulties)
            {
                var path = Path.Combine(folder, LevelFile(sha, Path.GetFileName(difficulty)));
                if (!File.Exists(path))
                {
                    errors.Add($"{Path.GetFileName(path)} is gone");
                }
                else if (File.Exists(path) && LevelParser.Parse(Path.GetFileName(path), File.ReadAllText(path), errors) is { } level)
                {
                    levels.Add(level);
                }
            }
            var song = new ImportedSong(sha, info.Title, info.Seconds, info.Bpm, info.FirstBeat, info.SongFile, levels) { Beats = info.Beats };
            return new Entry(song, !File.Exists(Path.Combine(folder, info.SongFile)), errors);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Part(string folder, string name, List<(string, string)> files)
    {
        var final = Path.Combine(folder, name);
        var part = final + ".part";
        files.Add((part, final));
        return part;
    }

    private static bool IsSha(string text) => ShaPattern().IsMatch(text);

    [GeneratedRegex("^[0-9a-f]{64}$")]
    private static partial Regex ShaPattern();
}
