using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace FlipBeat.Desktop.Audio;

/// <summary>
/// A silent stream that plays from the moment the device opens, so the host can tell how far ahead of the
/// speakers the device takes its frames: what it has taken, less the real time gone since it began.
/// </summary>
public static unsafe class DeviceClock
{
    public const int SampleRate = 48000;

    /// <summary>Held by every stream callback and by readers, so positions and the backlog are read from one pass.</summary>
    public static readonly object Gate = new();

    private static AudioStream s_stream;
    private static long s_taken;
    private static long s_since;
    private static bool s_running;
    private static double s_latencySum;
    private static int s_latencyReadings;
    private static double? s_latency;

    // The backlog is the output latency while the device's clock has not had time to drift from the machine's:
    // averaged over this stretch after the device starts taking frames, and then kept.
    private const double SettleFrom = 0.5;
    private const double SettleUntil = 2.5;

    public static void Start()
    {
        s_stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(s_stream, &Fill);
        Raylib.SetAudioStreamVolume(s_stream, 0f);
        Raylib.PlayAudioStream(s_stream);
    }

    public static void Stop()
    {
        Raylib.StopAudioStream(s_stream);
        Raylib.UnloadAudioStream(s_stream);
        lock (Gate)
        {
            s_running = false;
            s_taken = 0;
            s_latency = null;
            s_latencySum = 0;
            s_latencyReadings = 0;
        }
    }

    /// <summary>
    /// The device's output latency: how far ahead of the speakers it takes sound, measured over its first seconds
    /// and then fixed (later readings would carry any drift of its clock); call under <see cref="Gate"/>.
    /// </summary>
    public static double Latency()
    {
        if (s_latency is { } settled)
        {
            return settled;
        }
        var backlog = BacklogSeconds();
        if (!s_running)
        {
            return backlog;
        }
        var since = Stopwatch.GetElapsedTime(s_since).TotalSeconds;
        if (since >= SettleFrom)
        {
            s_latencySum += backlog;
            s_latencyReadings++;
        }
        if (since >= SettleUntil && s_latencyReadings > 0)
        {
            s_latency = s_latencySum / s_latencyReadings;
        }
        return backlog;
    }

    /// <summary>Seconds of sound the device has taken but not yet played; call under <see cref="Gate"/>.</summary>
    public static double BacklogSeconds()
    {
        if (!s_running)
        {
            return 0;
        }
        var backlog = s_taken / (double)SampleRate - Stopwatch.GetElapsedTime(s_since).TotalSeconds;
        if (backlog < 0)
        {
            // The device fell behind (a stall of its own, or a slower clock): count from here.
            s_since = Stopwatch.GetTimestamp();
            s_taken = 0;
            return 0;
        }
        return backlog;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        new Span<float>(buffer, (int)frames).Clear();
        lock (Gate)
        {
            if (!s_running)
            {
                s_running = true;
                s_since = Stopwatch.GetTimestamp();
            }
            s_taken += frames;
        }
    }
}
