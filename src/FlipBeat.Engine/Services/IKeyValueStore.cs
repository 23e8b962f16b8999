namespace FlipBeat.Engine;

/// <summary>The durable store of settings and progress. Absent keys read as 0 or "".</summary>
public interface IKeyValueStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    string GetString(string key);

    void SetString(string key, string value);
}
