namespace FlipBeat.Game.Content;

/// <summary>Where rendered songs are kept between runs, by a key that identifies the definition and the synth.</summary>
public interface ISongCache
{
    bool TryLoad(string key, out float[] samples);

    void Store(string key, float[] samples);
}
