/*
 * Holds a song's sound settings as an immutable record whose defaults a song overrides at
 * creation. SongRenderer prints the record into the cache key, so changing a value a song uses
 * leads to a fresh render.
 */
namespace FlipBeat.Game.Content;

/// <summary>The song's sound: how each instrument is voiced and how much room and echo there is.</summary>
public sealed record SongTone
{
    public float KickPitch { get; init; } = 48f;
    public float KickDecay { get; init; } = 0.38f;
    public float BassPulseWidth { get; init; } = 0f;
    public float BassCutoff { get; init; } = 260f;
    public float BassEnvelope { get; init; } = 1400f;
    public float BassResonance { get; init; } = 0.35f;
    public float PadCutoff { get; init; } = 1800f;
    public float PadDetuneCents { get; init; } = 9f;
    public float ArpCutoff { get; init; } = 900f;
    public float ArpEnvelope { get; init; } = 3500f;
    public float ArpDecay { get; init; } = 0.16f;
    public float LeadCutoff { get; init; } = 3200f;
    public float LeadDetuneCents { get; init; } = 12f;
    public float LeadPulseWidth { get; init; } = 0f;
    public float ReverbSize { get; init; } = 0.75f;
    public float ReverbDamping { get; init; } = 0.35f;
    /// <summary>
    /// Counted in sixteenth steps for the left echo; the right uses one more. At 120 BPM a step
    /// lasts 0.125 s, so 3 gives 0.375 s left and 0.5 s right.
    /// </summary>
    public int DelaySteps { get; init; } = 3;
    public float DelayFeedback { get; init; } = 0.38f;
    public float DuckDepth { get; init; } = 0.55f;
    public float DuckRelease { get; init; } = 0.14f;
    public float Swing { get; init; }
    public float MasterGain { get; init; } = 1f;
}
