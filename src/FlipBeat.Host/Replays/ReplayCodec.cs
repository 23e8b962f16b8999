/*
 * Packs a Replay into bytes and rebuilds it, checking what it reads against the limits below.
 * Write and Read go through the same fields in the same order, and the bytes name no fields, so a
 * change to one side needs its twin on the other and a new format number. The header can be read
 * alone; Read starts with it and sizes the frame and input sections from its frame count. Frame
 * times, input steps and pointer positions are stored as differences, so their loops carry a
 * running value from one entry to the next.
 */
using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Host.Replays;

/// <summary>
/// A replay's bytes: a short header, frame times as zigzag varint steps between grid ticks (a run of equal frames is
/// one token), input changes as a step gap, a mask and the fields that changed, then the level record if carried,
/// compressed (a long imported level's record is tens of kilobytes of text, which would not fit a submission).
/// </summary>
public static class ReplayCodec
{
    /// <summary>
    /// Written into each new replay. Reading accepts both formats and treats them differently only
    /// at the level record, the last field.
    /// </summary>
    public const int FormatVersion = 2;

    /// <summary>The format before the level record was compressed; still read, for runs kept by older builds.</summary>
    private const int PlainRecordFormat = 1;

    /// <summary>Whatever the level: about four hours at 60 frames a second. Longer claims are refused unread.</summary>
    public const long MaxFrames = 1_000_000;

    /// <summary>The most a carried level record may hold once decompressed; more is refused, however small it came.</summary>
    public const int MaxLevelRecordBytes = 1 << 20;

    /// <summary>
    /// The hash is stored without a length, so LevelHash must be exactly this long or every later
    /// field is read from the wrong place.
    /// </summary>
    private const int HashBytes = 32;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters, and checked on reading.
    /// </summary>
    private const int MaxNameBytes = 128;
    private const int MaxTextBytes = 64;
    /// <summary>
    /// Bounds the skipped steps and, multiplied by the frames, the number of input changes: 600
    /// frames allow 4800.
    /// </summary>
    private const int MaxStepsPerFrame = 8;
    private const float MaxPointer = 100_000f;
    private static ReadOnlySpan<byte> Magic => "FBRP"u8;

    /// <summary>
    /// These bit values are part of the stored bytes, so renumbering them breaks kept replays.
    /// Position, Keys, Scroll and Text announce data that follows the mask in that order; the other
    /// bits are the whole value. All must stay the sum of the rest, as the reader uses it to refuse
    /// unknown bits.
    /// </summary>
    [Flags]
    private enum Fields
    {
        Position = 1,
        Pressed = 2,
        Held = 4,
        Released = 8,
        FromKeyboard = 16,
        FocusLost = 32,
        Keys = 64,
        Scroll = 128,
        Text = 256,
        All = 511,
    }

    public static byte[] Write(Replay replay)
    {
        var w = new ReplayBytesWriter();
        w.Bytes(Magic);
        w.Unsigned(FormatVersion);
        w.Text(replay.GameVersion);
        w.Text(replay.LevelName);
        w.Bytes(replay.LevelHash);
        // The header ends here, so a reader can judge the length before it meets any frame.
        w.Unsigned((ulong)replay.FrameTicks.Length);
        w.Signed(replay.Seed);
        WriteClocks(w, replay.Clocks);
        w.Unsigned((ulong)replay.FirstFrameSkip);
        w.Double(replay.GridBase);
        WriteFrames(w, replay.FrameTicks);
        WriteInputs(w, replay.Inputs);
        w.Blob(LevelRecordCompression.Compress(replay.LevelRecord));
        return w.ToArray();
    }

    /// <summary>The header alone; throws <see cref="ReplayFormatException"/> when it is not one.</summary>
    public static ReplayHeader ReadHeader(ReadOnlySpan<byte> bytes)
    {
        // Nothing after the header is looked at, so success here does not mean that Read will
        // succeed.
        var r = new ReplayBytesReader(bytes);
        return ReadHeader(ref r, out _);
    }

    /// <summary>The whole replay; throws <see cref="ReplayFormatException"/> for anything cut, out of range or left over.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes, long maxFrames = MaxFrames)
    {
        var r = new ReplayBytesReader(bytes);
        var header = ReadHeader(ref r, out var format);
        // A caller can lower the limit but not raise it. This has to come before ReadFrames, which
        // allocates an array of the claimed size.
        if (header.Frames > Math.Min(maxFrames, MaxFrames))
        {
            throw new ReplayFormatException($"the replay claims {header.Frames} frames, more than the {Math.Min(maxFrames, MaxFrames)} this level can last");
        }
        // A stored number outside the int range is pulled to the nearest end instead of wrapping.
        var seed = (int)Math.Clamp(r.Signed(), int.MinValue, int.MaxValue);
        var clocks = ReadClocks(ref r);
        var skip = r.Count(MaxStepsPerFrame, "skipped steps");
        var gridBase = r.Double();
        // NaN would pass both comparisons, so it needs the separate finite check.
        if (!double.IsFinite(gridBase) || gridBase < 0 || gridBase > Driver.FrameFeeder.MaxCatchUp)
        {
            throw new ReplayFormatException("the replay's frame time is out of range");
        }
        var ticks = ReadFrames(ref r, (int)header.Frames);
        var inputs = ReadInputs(ref r, header.Frames * MaxStepsPerFrame);
        // The older format holds the record as plain text. In the current one the same cap applies
        // twice, to the packed bytes and to what they unpack to.
        var record = format == PlainRecordFormat
            ? r.Text(MaxLevelRecordBytes, "level record")
            : LevelRecordCompression.Decompress(r.Bytes(r.Count(MaxLevelRecordBytes, "bytes of compressed level record")), MaxLevelRecordBytes);
        if (!r.AtEnd)
        {
            throw new ReplayFormatException("the replay has bytes after its end");
        }
        // An empty record comes back as null, so null and empty are the same once stored.
        return new Replay
        {
            GameVersion = header.GameVersion,
            LevelName = header.LevelName,
            LevelHash = header.LevelHash,
            LevelRecord = record.Length == 0 ? null : record,
            Seed = seed,
            Clocks = clocks,
            FirstFrameSkip = skip,
            GridBase = gridBase,
            FrameTicks = ticks,
            Inputs = inputs,
        };
    }

    /// <summary>
    /// The reader is taken by ref so that Read continues right after the header, at the seed.
    /// </summary>
    private static ReplayHeader ReadHeader(ref ReplayBytesReader r, out ulong format)
    {
        if (!r.Bytes(Magic.Length).SequenceEqual(Magic))
        {
            throw new ReplayFormatException("these bytes are not a replay");
        }
        format = r.Unsigned();
        if (format is not (FormatVersion or PlainRecordFormat))
        {
            throw new ReplayFormatException($"the replay's format {format} is not this game's ({FormatVersion})");
        }
        var version = r.Text(MaxNameBytes, "game version");
        var level = r.Text(MaxNameBytes, "level name");
        var hash = r.Bytes(HashBytes).ToArray();
        // Capped before the cast, so a count above long.MaxValue cannot turn negative and slip
        // under the limit.
        var frames = (long)Math.Min(r.Unsigned(), long.MaxValue);
        if (frames > MaxFrames)
        {
            throw new ReplayFormatException($"the replay claims {frames} frames, more than any level can last");
        }
        return new ReplayHeader(version, level, hash, frames);
    }

    private static void WriteClocks(ReplayBytesWriter w, WorldClocks c)
    {
        w.Double(c.Time);
        w.Double(c.UnscaledTime);
        w.Double(c.PhysicsLeftover);
        // A negative count is written as 0, because the cast alone would make it enormous.
        w.Unsigned((ulong)Math.Max(0, c.FrameCount));
        w.Float(c.TimeScale);
        w.Float(c.DeltaTime);
        w.Float(c.UnscaledDeltaTime);
    }

    private static WorldClocks ReadClocks(ref ReplayBytesReader r)
    {
        // Arguments are evaluated left to right, so their order here must match the writes in
        // WriteClocks.
        var c = new WorldClocks(r.Double(), r.Double(), r.Double(), (long)Math.Min(r.Unsigned(), long.MaxValue), r.Float(), r.Float(), r.Float());
        // Both ends of each range are allowed. FrameCount is left out because the cap above
        // already keeps it from being negative.
        var fine = Within(c.Time, 0, 1e9) && Within(c.UnscaledTime, 0, 1e9) && Within(c.PhysicsLeftover, 0, GameTime.FixedStep)
            && Within(c.TimeScale, 0, 1) && Within(c.DeltaTime, 0, GameTime.MaxFrame) && Within(c.UnscaledDeltaTime, 0, GameTime.MaxFrame);
        return fine ? c : throw new ReplayFormatException("the replay's clocks are not ones the game can reach");
    }

    private static bool Within(double v, double low, double high) => double.IsFinite(v) && v >= low && v <= high;

    /// <summary>
    /// Writes two kinds of token, told apart by the lowest bit: 1 marks a run of unchanged times
    /// with its length above it, 0 a zigzag difference from the time before. Ticks 5, 5, 5, 4
    /// become 20, 5, 2.
    /// </summary>
    private static void WriteFrames(ReplayBytesWriter w, long[] ticks)
    {
        // Starting from 0 makes the first difference the first tick itself, and leading zeros a
        // run. ReadFrames starts from the same value.
        long last = 0;
        var run = 0;
        foreach (var t in ticks)
        {
            var delta = t - last;
            last = t;
            if (delta == 0)
            {
                run++;
                continue;
            }
            // The pending run comes before this change in time, so it must be written first.
            if (run > 0)
            {
                w.Unsigned(((ulong)run << 1) | 1);
                run = 0;
            }
            w.Unsigned((ulong)((delta << 1) ^ (delta >> 63)) << 1);
        }
        // A run that lasts to the final frame has no later change to write it out.
        if (run > 0)
        {
            w.Unsigned(((ulong)run << 1) | 1);
        }
    }

    private static long[] ReadFrames(ref ReplayBytesReader r, int frames)
    {
        var ticks = new long[frames];
        // The farthest a frame time may lie from the grid base, in ticks, in either direction.
        var most = (long)(Driver.FrameFeeder.MaxCatchUp * Driver.FrameGrid.TicksPerSecond);
        long at = 0;
        var i = 0;
        while (i < frames)
        {
            var token = r.Unsigned();
            if ((token & 1) == 1)
            {
                var run = token >> 1;
                // The run may fill only the frames still missing, which keeps the loop inside the
                // array. An empty run is refused too, as WriteFrames does not make one.
                if (run == 0 || run > (ulong)(frames - i))
                {
                    throw new ReplayFormatException("the replay's frame times do not add up to its frames");
                }
                for (var k = 0UL; k < run; k++)
                {
                    ticks[i++] = at;
                }
                continue;
            }
            // With the marker bit gone this is the zigzag difference: token 20 gives 10, then +5;
            // token 2 gives 1, then -1. The limit is tested on the running time, not on the
            // difference.
            var zz = token >> 1;
            at += (long)(zz >> 1) ^ -(long)(zz & 1);
            if (Math.Abs(at) > most)
            {
                throw new ReplayFormatException("the replay's frame time is out of range");
            }
            ticks[i++] = at;
        }
        return ticks;
    }

    private static void WriteInputs(ReplayBytesWriter w, ReplayInput[] inputs)
    {
        w.Unsigned((ulong)inputs.Length);
        long step = 0;
        var position = Vector2.Zero;
        foreach (var e in inputs)
        {
            // Steps must rise, as the reader refuses a gap of 0 after the first entry. Steps 3,
            // 10, 12 are stored as 3, 7, 2.
            w.Unsigned((ulong)(e.Step - step));
            step = e.Step;
            var s = e.Input;
            var mask = Flags(s);
            // Position depends on the entry before, so its bit is added here and not in Flags,
            // which sees one snapshot alone.
            if (s.PointerPosition != position)
            {
                mask |= Fields.Position;
            }
            w.Unsigned((ulong)mask);
            if ((mask & Fields.Position) != 0)
            {
                // Both values lose their fraction before the subtraction, so a move from 10.6 to
                // 13.2 stores 3. The reader's sum then stays on the whole part and does not drift
                // over many moves.
                w.Signed((long)s.PointerPosition.X - (long)position.X);
                w.Signed((long)s.PointerPosition.Y - (long)position.Y);
                position = s.PointerPosition;
            }
            if ((mask & Fields.Keys) != 0)
            {
                w.Unsigned(s.KeysDown);
            }
            if ((mask & Fields.Scroll) != 0)
            {
                w.Float(s.Scroll);
            }
            if ((mask & Fields.Text) != 0)
            {
                // Never null here, since Flags sets the Text bit only for a string with characters
                // in it.
                w.Text(s.TypedText!);
            }
        }
    }

    /// <summary>
    /// Keys, scroll and text get a bit only when there is something to store. A missing bit
    /// therefore means none in this entry, unlike Position, where it means unchanged.
    /// </summary>
    private static Fields Flags(in InputSnapshot s)
    {
        var mask = default(Fields);
        mask |= s.PointerPressed ? Fields.Pressed : 0;
        mask |= s.PointerHeld ? Fields.Held : 0;
        mask |= s.PointerReleased ? Fields.Released : 0;
        mask |= s.PointerFromKeyboard ? Fields.FromKeyboard : 0;
        mask |= s.FocusLost ? Fields.FocusLost : 0;
        mask |= s.KeysDown != 0 ? Fields.Keys : 0;
        mask |= s.Scroll != 0f ? Fields.Scroll : 0;
        mask |= s.TypedText is { Length: > 0 } ? Fields.Text : 0;
        return mask;
    }

    private static ReplayInput[] ReadInputs(ref ReplayBytesReader r, long steps)
    {
        // There can be at most one change a step, so the count is held to the steps before the
        // array is allocated.
        var count = r.Count(Math.Min(steps, int.MaxValue / 2), "input changes");
        var inputs = new ReplayInput[count];
        long step = 0;
        var position = Vector2.Zero;
        for (var i = 0; i < count; i++)
        {
            var gap = r.Unsigned();
            // Only the first change may have a gap of 0, which puts it at step 0. The upper bound
            // also keeps the cast below from going negative.
            if (gap > (ulong)steps || (i > 0 && gap == 0))
            {
                throw new ReplayFormatException("the replay's input changes are out of order");
            }
            step += (long)gap;
            var mask = (Fields)r.Unsigned();
            if ((mask & ~Fields.All) != 0)
            {
                throw new ReplayFormatException("the replay's input holds something the game has no use for");
            }
            var s = new InputSnapshot
            {
                PointerPressed = (mask & Fields.Pressed) != 0,
                PointerHeld = (mask & Fields.Held) != 0,
                PointerReleased = (mask & Fields.Released) != 0,
                PointerFromKeyboard = (mask & Fields.FromKeyboard) != 0,
                FocusLost = (mask & Fields.FocusLost) != 0,
            };
            if ((mask & Fields.Position) != 0)
            {
                // X is stored before Y, and the arguments are read in that order.
                position = new Vector2(position.X + Coordinate(ref r), position.Y + Coordinate(ref r));
                if (MathF.Abs(position.X) > MaxPointer || MathF.Abs(position.Y) > MaxPointer)
                {
                    throw new ReplayFormatException("the replay's pointer is off any screen");
                }
            }
            // Set with or without the Position bit, so the pointer stays where the last move left
            // it.
            s.PointerPosition = position;
            if ((mask & Fields.Keys) != 0)
            {
                s.KeysDown = r.Unsigned();
                // Each key has one bit, and any bit at or above Key.Count is refused: with a count
                // of 10, bits 0 to 9 would pass and bit 10 would not.
                if (s.KeysDown >> (int)Key.Count != 0)
                {
                    throw new ReplayFormatException("the replay presses a key the game does not know");
                }
            }
            if ((mask & Fields.Scroll) != 0)
            {
                s.Scroll = r.Float();
                if (!float.IsFinite(s.Scroll))
                {
                    throw new ReplayFormatException("the replay's scroll is not a number");
                }
            }
            if ((mask & Fields.Text) != 0)
            {
                s.TypedText = r.Text(MaxTextBytes, "typed text");
            }
            inputs[i] = new ReplayInput(step, s);
        }
        return inputs;
    }

    /// <summary>
    /// The clamp leaves valid moves alone, as crossing the whole range takes 200,000 and the limit
    /// is 400,000. A larger one, even from the far edge, still lands beyond MaxPointer and is
    /// refused by the caller.
    /// </summary>
    private static float Coordinate(ref ReplayBytesReader r) => Math.Clamp(r.Signed(), -(long)MaxPointer * 4, (long)MaxPointer * 4);
}
