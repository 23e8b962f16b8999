using System.Diagnostics;

namespace FlipBeat.Desktop.Audio;

/// <summary>What the device's thread runs when it takes the next frames of the song.</summary>
public sealed unsafe partial class StreamVoice
{
    private void Fill(float* buffer, uint frames)
    {
        lock (DeviceClock.Gate)
        {
            var start = _cursor;
            var output = new Span<float>(buffer, (int)(frames * _channels));
            var song = _source is null ? Copy(buffer, frames) : Stream(output);
            if (_volume != 1f)
            {
                for (var i = 0; i < output.Length; i++)
                {
                    output[i] *= _volume;
                }
            }
            // What the ring had not read yet was put after a silence, so the song's frames end the take.
            var silence = (int)(frames - song);
            MixShots(output[(silence * _channels)..], start, song);
            Taken(song);
        }
    }

    // Frames of the song taken from the ring. When the ring runs short (the song just started, or the disk was
    // slow), what it had goes at the end of the take after a silence, so the song goes on without a gap from
    // there and the cursor still says which frame of the song ends the take.
    private uint Stream(Span<float> output)
    {
        var frames = output.Length / _channels;
        var written = 0;
        while (written < frames)
        {
            if (!_feeding || _total == 0 || _cursor >= _total && !_loop)
            {
                if (_feeding && _total > 0)
                {
                    _ended = true;
                }
                output[(written * _channels)..].Clear();
                return (uint)frames;
            }
            if (_cursor >= _total)
            {
                _cursor = 0;
            }
            var take = (int)Math.Min(frames - written, _total - _cursor);
            var got = _ring.Read(output.Slice(written * _channels, take * _channels));
            _cursor += got;
            written += got;
            if (got < take)
            {
                if (_ring.Failed)
                {
                    // The file went away: the rest plays as silence, and the song's time goes on.
                    output[(written * _channels)..].Clear();
                    _cursor = Math.Min(_total, _cursor + frames - written);
                    return (uint)frames;
                }
                break;
            }
        }
        if (written < frames)
        {
            var silence = (frames - written) * _channels;
            output[..(written * _channels)].CopyTo(output[silence..]);
            output[..silence].Clear();
        }
        return (uint)written;
    }

    private uint Copy(float* buffer, uint frames)
    {
        var total = _total;
        var written = 0L;
        while (written < frames)
        {
            if (!_feeding || total == 0 || _cursor >= total && !_loop)
            {
                if (_feeding && total > 0)
                {
                    _ended = true;
                }
                new Span<float>(buffer + written * _channels, (int)((frames - written) * _channels)).Clear();
                return frames;
            }
            if (_cursor >= total)
            {
                _cursor = 0;
            }
            var take = Math.Min(frames - written, total - _cursor);
            new ReadOnlySpan<float>(_samples, (int)(_cursor * _channels), (int)(take * _channels))
                .CopyTo(new Span<float>(buffer + written * _channels, (int)(take * _channels)));
            _cursor += take;
            written += take;
        }
        return frames;
    }

    // One-shots whose samples fall in this take are added at their frame; one that is done frees its place.
    private void MixShots(Span<float> output, long start, uint frames)
    {
        for (var i = 0; i < _shots.Length; i++)
        {
            var shot = _shots[i];
            if (shot.Samples is null || shot.At >= start + frames)
            {
                continue;
            }
            var from = (int)(Math.Max(shot.At, start) - shot.At) * _channels;
            var to = (int)Math.Max(0, shot.At - start) * _channels;
            var count = Math.Min(shot.Samples.Length - from, output.Length - to);
            for (var k = 0; k < count; k++)
            {
                output[to + k] += shot.Samples[from + k] * shot.Volume;
            }
            if (from + count >= shot.Samples.Length)
            {
                _shots[i] = default;
            }
        }
    }

    private void Taken(uint frames)
    {
        _takenCursor = _cursor;
        _takenAt = Stopwatch.GetTimestamp();
        _takenFrames = frames;
    }
}
