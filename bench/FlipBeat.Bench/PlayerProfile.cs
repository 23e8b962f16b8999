namespace FlipBeat.Bench;

/// <summary>
/// One kind of player for the player model: how late a decision reaches the finger, and how much a press
/// wanders around the moment it is meant for. A player who has learnt a level answers what comes at once,
/// but a missed press is still noticed only a reaction time late.
/// </summary>
public sealed record PlayerProfile(string Name, float Reaction, float Jitter, bool Learnt)
{
    /// <summary>How long a decision takes to reach the finger.</summary>
    public float Delay => Learnt ? 0f : Reaction;

    public static IReadOnlyList<PlayerProfile> All { get; } =
    [
        new("expert", 0.15f, 0.015f, false),
        new("regular", 0.22f, 0.030f, false),
        new("casual", 0.30f, 0.050f, false),
        new("learnt expert", 0.15f, 0.015f, true),
        new("learnt regular", 0.22f, 0.030f, true),
        new("learnt casual", 0.30f, 0.050f, true),
    ];

    public static PlayerProfile? Find(string name) => All.FirstOrDefault(p => p.Name == name);
}
