namespace FlipBeat.Game.Content;

/// <summary>
/// What the house ads promote: the game's own levels, shop skins and challenges, in the order they turn.
/// Sprites are the art's, by name; a host without one of that name draws the text alone.
/// </summary>
public static class AdPromotions
{
    public enum Kind
    {
        Level,
        Skin,
        Challenge,
    }

    public sealed record Promotion(Kind Kind, string Title, string Line, string Sprite);

    // Levels, skins and challenges interleaved, so a banner never shows two of a kind in a row.
    public static readonly IReadOnlyList<Promotion> All =
    [
        new(Kind.Level, "Neon Drive", "Flip to the beat through the neon corridor.", SpriteNames.Portal),
        new(Kind.Skin, "Ghosty", "A runner that slips through the beat. In the shop now.", SpriteNames.Ghosty),
        new(Kind.Challenge, "Marathon", "Reach the end of a level and win the Ember runner.", SpriteNames.IconTrophy),
        new(Kind.Level, "Midnight Circuit", "Faster walls, a deeper drop. Can you stay on the line?", SpriteNames.Portal),
        new(Kind.Skin, "Rocket", "Climb hard through the drop with the Rocket airplane.", SpriteNames.Rocket),
        new(Kind.Challenge, "Stargazer", "Collect 10 stars for 200 coins.", SpriteNames.Star),
        new(Kind.Level, "Overdrive", "The hardest chart in the game. Full speed, no mercy.", SpriteNames.Portal),
        new(Kind.Skin, "Saturn", "Brings its own rings to the party.", SpriteNames.Saturn),
        new(Kind.Challenge, "Number One", "Hold first place on the leaderboard to win the Saucer.", SpriteNames.IconTrophy),
    ];
}
