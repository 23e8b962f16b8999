using System.Diagnostics;
using FlipBeat.Game.Content;
using FlipBeat.TestSongs;

namespace FlipBeat.Host.Tests.Import;

/// <summary>A song with known beats written once as a WAV file (and as an OGG when oggenc is installed), for every import test.</summary>
public sealed class SongFiles : IDisposable
{
    public SongFiles()
    {
        Folder = TestDirectory.Make("song-files");
        Song = SongBook.Quick.Concat(SongBook.All).Where(s => s.MusicLength >= 50f).MinBy(s => s.MusicLength)!;
        Wav = Path.Combine(Folder, "Test Song.wav");
        var samples = Song.Render();
        Seconds = samples.Length / 2f / SongRenderer.SampleRate;
        WriteWav(Wav, samples, 2, SongRenderer.SampleRate);
        var ogg = Path.Combine(Folder, "Test Song.ogg");
        Ogg = Encode(Wav, ogg) ? ogg : null;
        Flac(Wav, FlacFile, ["-5"], "Flac Title");
    }

    public string Folder { get; }

    public KnownSong Song { get; }

    public string Wav { get; }

    public string FlacFile => Path.Combine(Folder, "Test Song.flac");

    /// <summary>The file's length: the song's music and the tail it rings out with.</summary>
    public float Seconds { get; }

    /// <summary>Null when oggenc is not installed here.</summary>
    public string? Ogg { get; }

    public static void WriteWav(string path, float[] samples, int channels, int rate) => WavWriter.Write(path, samples, channels, rate);

    /// <summary>Encodes a WAV file with Debian's flac tool, titled in its tags.</summary>
    public static void Flac(string wav, string flac, string[] options, string title)
    {
        var start = new ProcessStartInfo("flac") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in options.Concat(["-s", "-f", "--tag=TITLE=" + title, "-o", flac, wav]))
        {
            start.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(start)!;
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, "flac failed: " + errors);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("Debian's flac tool is not installed (test.sh installs it)");
        }
    }

    private static bool Encode(string wav, string ogg)
    {
        try
        {
            var start = new ProcessStartInfo("oggenc") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-Q", "-q", "5", "-t", "Tagged Title", "-o", ogg, wav })
            {
                start.ArgumentList.Add(a);
            }
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode == 0 && File.Exists(ogg);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
