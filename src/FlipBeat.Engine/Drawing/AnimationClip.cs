/*
 * Holds up to four separate tracks of timed keys and works out a track's value at a given time.
 * Position, scale and rotation blend between neighbouring keys, while sprites switch in steps. The
 * Sample methods expect at least one key, in ascending time order, so a caller checks for an empty
 * track first.
 */
using System.Numerics;

namespace FlipBeat.Engine;

public readonly record struct VectorKey(float Time, Vector3 Value);

public readonly record struct FloatKey(float Time, float Value);

public readonly record struct SpriteKey(float Time, Sprite? Sprite);

/// <summary>A small key-framed clip of local position, scale, rotation or sprite. Clips are shared, never changed.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name) => Name = name;

    public string Name { get; }

    public bool Loop { get; init; }

    public List<VectorKey> Position { get; } = new();

    public List<VectorKey> Scale { get; } = new();

    public List<FloatKey> Rotation { get; } = new();

    public List<SpriteKey> Sprites { get; } = new();

    /// <summary>
    /// The latest last key of the four tracks, found anew on each read; 0 for a clip without keys.
    /// </summary>
    public float Duration
    {
        get
        {
            var d = 0f;
            if (Position.Count > 0) { d = MathF.Max(d, Position[^1].Time); }
            if (Scale.Count > 0) { d = MathF.Max(d, Scale[^1].Time); }
            if (Rotation.Count > 0) { d = MathF.Max(d, Rotation[^1].Time); }
            if (Sprites.Count > 0) { d = MathF.Max(d, Sprites[^1].Time); }
            return d;
        }
    }

    /// <summary>
    /// Times outside the keys hold the first or last value.
    /// </summary>
    internal static Vector3 Sample(List<VectorKey> keys, float t)
    {
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                // The loop has passed key a, so t lies between a and b: with keys at 0 and 2
                // seconds, t of 0.5 blends a quarter of the way.
                return span <= 0f ? b.Value : Vector3.Lerp(a.Value, b.Value, (t - a.Time) / span);
            }
        }
        return keys[^1].Value;
    }

    /// <summary>
    /// Blends the plain numbers without wrapping angles: halfway from 350 to 10 is 180.
    /// </summary>
    internal static float Sample(List<FloatKey> keys, float t)
    {
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((t - a.Time) / span);
            }
        }
        return keys[^1].Value;
    }

    /// <summary>
    /// The last key at or before t wins, and the first key's sprite also covers earlier times. A
    /// key whose time equals t already counts.
    /// </summary>
    internal static Sprite? Sample(List<SpriteKey> keys, float t)
    {
        var s = keys[0].Sprite;
        foreach (var k in keys)
        {
            if (k.Time > t)
            {
                break;
            }
            s = k.Sprite;
        }
        return s;
    }
}
