namespace FlipBeat.Game.Content;

/// <summary>
/// The name of every sprite the art registers. Skins are looked up by these names (the save store
/// keeps the equipped skins' sprite names), so they must never change once shipped.
/// </summary>
public static class SpriteNames
{
    // Runner skins: 128 px, 19.2 px per unit; at the character's scale 0.15 they are 1 unit tall.
    public const string Regular = "Regular";
    public const string Ember = "Ember";
    public const string Ghosty = "Ghosty";
    public const string Sawblade = "Sawblade";
    public const string Kitty = "Kitty";
    public const string Saturn = "Saturn";
    public const string Robo = "Robo";

    // The default runner's landing frames: hard squash, soft squash, a small stretch, then Regular again.
    public const string RegularSquash0 = "Regular_Squash_0";
    public const string RegularSquash1 = "Regular_Squash_1";
    public const string RegularSquash2 = "Regular_Squash_2";

    // Airplane skins, nose to the right: 224 x 136 px, 19.2 px per unit; 1.75 x 1.06 units at scale 0.15 (plane about 1.5 x 0.8).
    public const string Jet = "Jet";
    public const string PaperPlane = "PaperPlane";
    public const string Rocket = "Rocket";
    public const string Saucer = "Saucer";

    /// <summary>
    /// The name the skin holder stores before it replaces it with the default airplane's; drawn like
    /// the default so a store left with it still shows a plane.
    /// </summary>
    public const string Airplane1 = "Airplane1";

    public const string DefaultAirplane = Jet;

    // Walls (tinted by the level colour): body 0.7 wide, 4.4 tall, symmetric so top and bottom copies need no turning.
    public const string Wall = "Wall";
    public const string WallGlow = "WallGlow";
    public const string WallSpikes = "WallSpikes";
    public const string SplitWallTop = "SplitWallTop";
    public const string SplitWallBottom = "SplitWallBottom";
    public const string SplitWallSpikes = "SplitWallSpikes";

    // Smasher: a double-faced crusher, so it strikes either way unturned.
    public const string SmasherBody = "SmasherBody";
    public const string SmasherPiston = "SmasherPiston";
    public const string SmasherArrowUp = "SmasherArrowUp";
    public const string SmasherArrowDown = "SmasherArrowDown";
    public const string SmasherImpact = "SmasherImpact";

    // Pickups and the portal.
    public const string Star = "Star";
    public const string Coin = "Coin";
    public const string Coin0 = "Coin_0";
    public const string Coin1 = "Coin_1";
    public const string Coin2 = "Coin_2";
    public const string Coin3 = "Coin_3";
    public const string Coin4 = "Coin_4";
    public const string Coin5 = "Coin_5";
    public const string Portal = "Portal";
    public const string PortalSwirl = "PortalSwirl";

    // Scenery (tinted by the level colour).
    public const string Decor = "Decor";
    public const string BackgroundFar = "BackgroundFar";
    public const string BackgroundNear = "BackgroundNear";
    public const string CorridorLine = "CorridorLine";

    // Particles: white, 1 unit, coloured and sized by their emitters.
    public const string ParticleDot = "ParticleDot";
    public const string ParticleSpark = "ParticleSpark";
    public const string ParticleTrail = "ParticleTrail";
    public const string ParticlePuff = "ParticlePuff";
    public const string ParticleShard = "ParticleShard";
    public const string ParticleStarBurst = "ParticleStarBurst";
    public const string ParticleSparkle = "ParticleSparkle";

    // Effects.
    public const string BeatFlash = "BeatFlash";
    public const string FlipGradient = "FlipGradient";
    public const string ShockRing = "ShockRing";

    // Interface.
    public const string Panel = "Panel";
    public const string Button = "Button";
    public const string ButtonPrimary = "ButtonPrimary";
    public const string ButtonRound = "ButtonRound";
    public const string ToggleOn = "ToggleOn";
    public const string ToggleOff = "ToggleOff";
    public const string SliderBack = "SliderBack";
    public const string SliderFill = "SliderFill";
    public const string SliderHandle = "SliderHandle";
    public const string IconCoin = "IconCoin";
    public const string IconStar = "IconStar";
    public const string IconPause = "IconPause";
    public const string IconPlay = "IconPlay";
    public const string IconMusic = "IconMusic";
    public const string IconMusicOff = "IconMusicOff";
    public const string IconSound = "IconSound";
    public const string IconSoundOff = "IconSoundOff";
    public const string IconTrophy = "IconTrophy";
    public const string IconShop = "IconShop";
    public const string IconBack = "IconBack";
    public const string IconLock = "IconLock";
    public const string IconReplay = "IconReplay";
    public const string IconHome = "IconHome";
    public const string IconCheck = "IconCheck";
    public const string IconClose = "IconClose";
    public const string IconSettings = "IconSettings";
    public const string IconGift = "IconGift";
    public const string IconTap = "IconTap";
    public const string SpeedUp = "SpeedUp";
    public const string BadgeNewRecord = "BadgeNewRecord";
    public const string Logo = "Logo";

    public static readonly string[] RunnerSkins = [Regular, Ember, Ghosty, Sawblade, Kitty, Saturn, Robo];

    public static readonly string[] AirplaneSkins = [Jet, PaperPlane, Rocket, Saucer];

    public static readonly string[] RegularLanding = [RegularSquash0, RegularSquash1, RegularSquash2, Regular];

    public static readonly string[] CoinSpin = [Coin0, Coin1, Coin2, Coin3, Coin4, Coin5];
}
