/*
 * Hands a web address to the platform's opener program. Open checks the text with IsWebAddress,
 * builds the command with StartInfo from the parsed address rather than the raw text, and runs it
 * through the _start delegate. A refused address or a failed start ends as a log line, so the
 * caller gets no result.
 */
using System.Diagnostics;
using FlipBeat.Engine;

namespace FlipBeat.Host.Platform;

/// <summary>
/// Opens web addresses in the user's browser. Only absolute http and https addresses are passed on, as one
/// argument to the platform's opener, never through a shell.
/// </summary>
public sealed class BrowserOpener : IBrowserOpener
{
    private readonly ILog _log;
    /// <summary>
    /// Returns false when no process was started; a caller of the constructor can replace it to see
    /// the command without running it.
    /// </summary>
    private readonly Func<ProcessStartInfo, bool> _start;

    public BrowserOpener(ILog log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartProcess;
    }

    public void Open(string address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            _log.Write($"refused to open '{Printable(address)}': only http and https addresses are opened");
            return;
        }
        var info = StartInfo(uri.AbsoluteUri);
        try
        {
            // A start can fail in two ways, by false or by an exception, and both are logged.
            if (!_start(info))
            {
                _log.Write($"could not open {uri.AbsoluteUri}");
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Write($"could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    /// <summary>
    /// The uri is null whenever the result is false, despite its non-nullable type, so read it only
    /// after true.
    /// </summary>
    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    /// <summary>The opener of this platform with the address as its single argument.</summary>
    public static ProcessStartInfo StartInfo(string address)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32.exe");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else
        {
            info = new ProcessStartInfo("xdg-open");
        }
        // Added last, because on Windows it has to follow the url.dll argument.
        info.ArgumentList.Add(address);
        info.UseShellExecute = false;
        info.RedirectStandardOutput = false;
        info.CreateNoWindow = true;
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        // Disposing releases only our handle; the started program keeps running.
        using var process = Process.Start(info);
        return process is not null;
    }

    /// <summary>
    /// Keeps a refused text to one short log line: at most 200 characters, with "a\nb" shown as
    /// "a?b".
    /// </summary>
    private static string Printable(string? text)
    {
        if (text is null)
        {
            return "";
        }
        var cut = text.Length > 200 ? text[..200] : text;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
