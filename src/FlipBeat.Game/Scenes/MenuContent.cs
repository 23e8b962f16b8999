using FlipBeat.Game.Content;

namespace FlipBeat.Game.Scenes;

/// <summary>What the menu offers: the shop's items and the challenges, with their prices and prizes.</summary>
public static class MenuContent
{
    /// <summary>A shop offer: the item name (its identity in the owned list), the skin sprite's name and the price.</summary>
    public sealed record Offer(string ItemName, string Sprite, int Cost, bool Runner, string Description, string Shown)
    {
        public Offer(string itemName, string sprite, int cost, bool runner, string description)
            : this(itemName, sprite, cost, runner, description, itemName)
        {
        }
    }

    public const string DefaultItem = "Defaulty";

    // Every owned list holds "Defaulty", and ownership is a search for the name in it: the default airplane, flown
    // from the first run, is owned by every player too under a name inside it, and offers EQUIP rather than a BUY at 0.
    public const string DefaultAirplaneItem = "Default";
    public const string DefaultRunnerSprite = SpriteNames.Regular;
    public const string DefaultAirplaneSprite = SpriteNames.DefaultAirplane;

    // A run of the first level pays some tens of coins with its star bonus, so skins cost a few runs to a few dozen.
    public static readonly Offer[] Offers =
    [
        new(DefaultItem, DefaultRunnerSprite, 0, true, "The classic runner. Everyone starts with it.", "Classic"),
        new("Ember", SpriteNames.Ember, 150, true, "Burns bright on every flip."),
        new("Ghosty", SpriteNames.Ghosty, 300, true, "Slips through the beat like it isn't there."),
        new("Sawblade", SpriteNames.Sawblade, 500, true, "Spins up a storm at full speed."),
        new("Kitty", SpriteNames.Kitty, 750, true, "Always lands on its feet."),
        new("Saturn", SpriteNames.Saturn, 1000, true, "Brings its own rings to the party."),
        new("Robo", SpriteNames.Robo, 1500, true, "Built for the hardest charts."),
        new(DefaultAirplaneItem, DefaultAirplaneSprite, 0, false, "The standard airplane of the drop. Everyone starts with it.", "Jet"),
        new("Paper Plane", SpriteNames.PaperPlane, 200, false, "Folded from an old set list."),
        new("Rocket", SpriteNames.Rocket, 600, false, "Climbs hard when you hold."),
        new("Saucer", SpriteNames.Saucer, 1200, false, "Not from around here."),
    ];

    /// <summary>A challenge and its prize: coins, or a skin whose item name is unlocked with the list's separator.</summary>
    public sealed record Goal(string Name, AchievementType Type, Operation Operation, int What, string Description,
        int Coins = 0, string? SkinItem = null, string? SkinSprite = null, string NeedItem = DefaultItem);

    public static readonly Goal[] Goals =
    [
        new("Warm Up", AchievementType.Score, Operation.MoreThan, 50, "Run 50 m in one go.", Coins: 100),
        new("Halfway There", AchievementType.Score, Operation.MoreThan, 85, "Run 85 m in one go.", Coins: 250),
        new("Marathon", AchievementType.Score, Operation.MoreThan, 170, "Run 170 m in one go.", SkinItem: "Sawblade", SkinSprite: SpriteNames.Sawblade),
        new("Piggy Bank", AchievementType.Coins, Operation.MoreThan, 500, "Save up 500 coins.", Coins: 150),
        new("Big Saver", AchievementType.Coins, Operation.MoreThan, 2500, "Save up 2500 coins.", SkinItem: "Robo", SkinSprite: SpriteNames.Robo),
        new("All In", AchievementType.Coins, Operation.LessThan, 0, "Spend every last coin.", Coins: 50),
        new("Stargazer", AchievementType.Stars, Operation.MoreThan, 10, "Collect 10 stars.", Coins: 200),
        new("Constellation", AchievementType.Stars, Operation.MoreThan, 60, "Collect 60 stars.", SkinItem: "Saturn", SkinSprite: SpriteNames.Saturn),
        new("New Look", AchievementType.BoughtSkin, Operation.None, 0, "Buy the Ember runner.", Coins: 150, NeedItem: "Ember"),
        new("Frequent Flyer", AchievementType.BoughtSkin, Operation.None, 0, "Buy the Rocket airplane.", Coins: 300, NeedItem: "Rocket"),
        new("Number One", AchievementType.HighscorePlace, Operation.None, 1, "Hold first place on the leaderboard.", SkinItem: "Saucer", SkinSprite: SpriteNames.Saucer),
        new("Encore", AchievementType.CompletedGame, Operation.None, 0, "Complete the game.", SkinItem: "Kitty", SkinSprite: SpriteNames.Kitty),
    ];
}
