using FlipBeat.Game.Content;

namespace FlipBeat.TestSongs;

/// <summary>A stretch of a known song at one tempo, in seconds from the start of the audio.</summary>
public sealed record TempoPart(float Start, float End, float Bpm);

/// <summary>
/// A song made by the game's synthesiser whose beats are known by construction: the definitions it
/// is rendered from (joined end to end when the tempo changes) and what is done to the sound after.
/// </summary>
public sealed class KnownSong
{
    public KnownSong(string name, string about, IReadOnlyList<SongDefinition> parts, Func<float[], float[]>? after = null)
    {
        Name = name;
        About = about;
        Parts = parts;
        After = after;
        var beats = new List<float>();
        var downbeats = new List<float>();
        var tempos = new List<TempoPart>();
        var offset = 0f;
        foreach (var part in parts)
        {
            for (var b = 0; b < part.TotalBars * SongDefinition.BeatsPerBar; b++)
            {
                beats.Add(offset + b * part.SecondsPerBeat);
                if (b % SongDefinition.BeatsPerBar == 0)
                {
                    downbeats.Add(offset + b * part.SecondsPerBeat);
                }
            }
            tempos.Add(new TempoPart(offset, offset + part.MusicLength, part.Bpm));
            offset += part.MusicLength;
        }
        Beats = beats;
        Downbeats = downbeats;
        Tempos = tempos;
    }

    public string Name { get; }

    /// <summary>What the song is there to test, in a few words.</summary>
    public string About { get; }

    public IReadOnlyList<SongDefinition> Parts { get; }

    public Func<float[], float[]>? After { get; }

    public IReadOnlyList<float> Beats { get; }

    public IReadOnlyList<float> Downbeats { get; }

    public IReadOnlyList<TempoPart> Tempos { get; }

    public float MusicLength => Tempos[^1].End;

    /// <summary>Where each section of each part starts, in seconds.</summary>
    public IReadOnlyList<float> SectionStarts
    {
        get
        {
            var starts = new List<float>();
            for (var i = 0; i < Parts.Count; i++)
            {
                starts.AddRange(new BeatGrid(Parts[i]).Sections.Select(s => Tempos[i].Start + s.Start));
            }
            return starts;
        }
    }

    /// <summary>Where the first part's drop starts, in seconds.</summary>
    public float DropStart => new BeatGrid(Parts[0]).Drop.Start;

    /// <summary>Names the rendered audio: every part's synth cache key, the song's name and what is done after.</summary>
    public string Key
    {
        get
        {
            var text = Name + "|" + About + "|" + string.Join("|", Parts.Select(SongRenderer.CacheKey));
            return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)))[..16];
        }
    }

    /// <summary>Interleaved stereo at the synthesiser's rate; each later part starts where the one before ends its last bar, over that part's ring-out.</summary>
    public float[] Render()
    {
        var rendered = new List<float[]>();
        foreach (var part in Parts)
        {
            rendered.Add(new SongRenderer(part).Render());
        }
        var samples = Join(rendered);
        return After is null ? samples : After(samples);
    }

    private float[] Join(List<float[]> rendered)
    {
        if (rendered.Count == 1)
        {
            return rendered[0];
        }
        var starts = new int[rendered.Count];
        var total = 0;
        for (var i = 0; i < rendered.Count; i++)
        {
            starts[i] = (int)MathF.Round(Tempos[i].Start * SongRenderer.SampleRate) * SongRenderer.Channels;
            total = Math.Max(total, starts[i] + rendered[i].Length);
        }
        var joined = new float[total];
        for (var i = 0; i < rendered.Count; i++)
        {
            var part = rendered[i];
            for (var j = 0; j < part.Length; j++)
            {
                joined[starts[i] + j] += part[j] * 0.9f;
            }
        }
        return joined;
    }
}
