/*
 * Runs one clip at a time and writes its sampled values straight onto the object's transform and
 * sprite. SetTrigger starts a clip, Tick moves its time on, and both use Apply to write the pose.
 */
namespace FlipBeat.Engine;

/// <summary>Plays the clip bound to a named trigger on its own object (and its sprite renderer).</summary>
public sealed class Animator : Component
{
    [NotCopied]
    private AnimationClip? _playing;
    [NotCopied]
    private float _time;

    /// <summary>Trigger name to clip; shared by copies, as clips never change.</summary>
    public Dictionary<string, AnimationClip> Triggers { get; set; } = new();

    public string? LastTrigger { get; private set; }

    public AnimationClip? Playing => _playing;

    /// <summary>
    /// An unknown name is recorded but leaves the current clip running; a known one restarts from 0
    /// and shows its first pose at once.
    /// </summary>
    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        if (Triggers.TryGetValue(trigger, out var clip))
        {
            _playing = clip;
            _time = 0f;
            Apply();
        }
    }

    internal override void Attached() => World.Drawing.Add(this);

    protected internal override void OnCopied()
    {
        _playing = null;
        _time = 0f;
    }

    internal void Tick(float dt)
    {
        if (_playing is null)
        {
            return;
        }
        _time += dt;
        var duration = _playing.Duration;
        // Wraps past the end: 2.5 seconds in a 2-second loop becomes 0.5. The duration test keeps
        // the remainder from dividing by zero.
        if (_playing.Loop && duration > 0f && _time > duration)
        {
            _time %= duration;
        }
        // Comes before the clip is dropped, so a finished clip leaves its last pose in place.
        Apply();
        if (!_playing.Loop && _time >= duration)
        {
            _playing = null;
        }
    }

    private void Apply()
    {
        var clip = _playing!;
        var t = _time;
        var tr = Transform;
        // Tracks without keys leave their property alone, and Sample would fail on an empty list.
        if (clip.Position.Count > 0)
        {
            tr.LocalPosition = AnimationClip.Sample(clip.Position, t);
        }
        if (clip.Scale.Count > 0)
        {
            tr.LocalScale = AnimationClip.Sample(clip.Scale, t);
        }
        if (clip.Rotation.Count > 0)
        {
            tr.LocalRotation = AnimationClip.Sample(clip.Rotation, t);
        }
        if (clip.Sprites.Count > 0 && GetComponent<SpriteRenderer>() is { } r)
        {
            r.Sprite = AnimationClip.Sample(clip.Sprites, t);
        }
    }
}
