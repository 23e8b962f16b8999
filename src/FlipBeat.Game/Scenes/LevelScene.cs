using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// Builds a level scene from its record: the corridor and its markers, the spawn points and templates,
/// the runner with both forms, the scenery, the screens and the director, all wired together.
/// Sprites are taken from the assets by name when there, else plain placeholders are made.
/// </summary>
public static class LevelScene
{
    /// <summary>World y of the corridor's edges; the strip above the top edge takes no taps.</summary>
    public const float EdgeY = 3f;

    public const float SpawnX = 12f;
    public const float RunnerX = -6f;

    private const float FormScale = 0.15f;

    /// <summary>The corridor's lines lie this far outside the runner's lanes, so the runner rides on them.</summary>
    private const float LineOffset = 0.55f;

    private static readonly Color Night = Color.FromHex("#0b0420");
    private static readonly Color TrailCyan = Color.FromHex("#29e7ff");
    private static readonly Color BoostYellow = Color.FromHex("#ffe14d");
    private static readonly Color BoostOrange = Color.FromHex("#ff7a1a");

    public static GameManager Build(World w, LevelData level)
    {
        var camera = w.CreateObject("Main Camera");
        camera.AddComponent<Camera>().Background = Night;

        var topPos = Marker(w, "TopPos", new Vector3(RunnerX, EdgeY, 0f));
        var bottomPos = Marker(w, "BottomPos", new Vector3(RunnerX, -EdgeY, 0f));
        Edge(w, "TopEdge", EdgeY + LineOffset);
        Edge(w, "BottomEdge", -EdgeY - LineOffset);

        SoundEffects.AddMissingTo(w.Assets);
        var audio = w.CreateObject("Audio");
        audio.AddComponent<AudioManager>().source = audio.AddComponent<AudioSource>();
        var songSource = w.CreateObject("Song").AddComponent<AudioSource>();

        level.CopyTo(w.CreateObject("Colors").AddComponent<ColorManager>());

        var gm = w.CreateObject("GameManager").AddComponent<GameManager>();
        var background = BuildBackground(w, gm);
        var player = BuildRunner(w, gm, topPos, bottomPos);
        var ui = LevelScreens.Build(w, gm, level);

        gm.misc = BuildDecor(w);
        level.CopyTo(gm);
        gm.wallGO = WallTemplate(w);
        gm.weirdWallGO = SplitWallTemplate(w);
        gm.starGO = StarTemplate(w);
        gm.coinGO = CoinTemplate(w);
        gm.smasherGO = SmasherTemplate(w);
        gm.upperWallPoint = Marker(w, "UpperWallPoint", new Vector3(SpawnX, EdgeY, 0f));
        gm.bottomWallPoint = Marker(w, "BottomWallPoint", new Vector3(SpawnX, -EdgeY, 0f));
        gm.upperStarPoint = Marker(w, "UpperStarPoint", new Vector3(SpawnX, EdgeY, 0f));
        gm.bottomStarPoint = Marker(w, "BottomStarPoint", new Vector3(SpawnX, -EdgeY, 0f));
        gm.upperSmasher = Marker(w, "UpperSmasher", new Vector3(SpawnX, EdgeY + 0.4f, 0f));
        gm.lowerSmasher = Marker(w, "LowerSmasher", new Vector3(SpawnX, -EdgeY - 0.4f, 0f));
        // A level without a song of its own (a test's) plays a silent clip as long as the level.
        gm.song = (level.song.Length > 0 ? w.Assets.RequireClip(level.song, w.Services.Log) : null) ?? new AudioClip(level.sceneName + " song", 44100, 2, lengthSeconds: level.end + level.waitSongTime + 10f);
        gm.player = player;
        gm.audioA = songSource;
        // The song is the level's clock, heard as late as the player's calibration says.
        songSource.IsClock = true;
        songSource.ClockOffset = w.Services.Store.GetInt(SaveKeys.AudioOffsetMs) / 1000f;
        var click = gm.GameObject.AddComponent<BeatClick>();
        click.manager = gm;
        click.source = songSource;
        click.tick = Clip(w, SoundEffects.Click);
        gm.background = background;
        gm.timeBetweenSpawns = 1.2f;

        var dropParticle = w.CreateObject("DropParticle");
        dropParticle.Transform.Position = new Vector3(SpawnX - 2f, 0f, 0f);
        var sparkle = dropParticle.AddComponent<ParticleEmitter>();
        sparkle.Emitting = false;
        sparkle.Direction = 180f;
        sparkle.Spread = 10f;
        sparkle.Rate = 40f;
        sparkle.Lifetime = 2.2f;
        sparkle.SpeedMin = 6f;
        sparkle.SpeedMax = 12f;
        sparkle.StartSize = 0.3f;
        sparkle.EndSize = 0.05f;
        sparkle.StartColor = Color.White.WithAlpha(0.9f);
        sparkle.EndColor = TrailCyan.WithAlpha(0f);
        sparkle.Sprite = Art(w, SpriteNames.ParticleSparkle, 64, 64, "#ffffff", 64f);
        sparkle.ShapeSize = new Vector2(0.5f, 2f * EdgeY);
        sparkle.SortingOrder = -1;
        gm.dropParticle = sparkle;

        // In the drop the corridor glows from within; outside it a faint beam marks the middle line.
        var dropScenery = Glow(w, "DropScenery", SpriteNames.BeatFlash, 480, 270, 1f, 0.35f);
        dropScenery.SetActive(false);
        var calmScenery = Glow(w, "CalmScenery", SpriteNames.CorridorLine, 2048, 48, 0.5f, 0.12f);
        gm.dropGOs = new[] { dropScenery };
        gm.notDropGOs = new[] { calmScenery };

        var portal = w.CreateObject("Portal");
        portal.Transform.Position = new Vector3(RunnerX + 3f, 0f, 0f);
        var ring = portal.AddComponent<SpriteRenderer>();
        ring.Sprite = Art(w, SpriteNames.Portal, 420, 420, "#b4ff39");
        ring.SortingOrder = 6;
        var swirl = w.CreateObject("Swirl", portal.Transform);
        var swirlSprite = swirl.AddComponent<SpriteRenderer>();
        swirlSprite.Sprite = Art(w, SpriteNames.PortalSwirl, 340, 340, "#b4ff39");
        swirlSprite.Additive = true;
        swirlSprite.SortingOrder = 7;
        var turn = swirl.AddComponent<sinrot>();
        turn.frequency = 0.7f;
        turn.multiplier = 160f;
        var portalCollider = portal.AddComponent<CircleCollider>();
        portalCollider.IsTrigger = true;
        portalCollider.Radius = 0.6f;
        var rock = portal.AddComponent<sinrot>();
        rock.frequency = 2f;
        rock.multiplier = 10f;
        portal.SetActive(false);
        gm.portalGO = portal;
        player.portal = portal.Transform;

        var keys = w.CreateObject("PauseKeys").AddComponent<PauseKeys>();
        keys.manager = gm;

        ui.Wire(gm);
        return gm;
    }

    private static Transform Marker(World w, string name, Vector3 position)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = position;
        return o.Transform;
    }

    // The corridor's lines, just outside the runner's lanes, in the scene's colour.
    private static void Edge(World w, string name, float y)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = new Vector3(0f, y, 0f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, SpriteNames.CorridorLine, 2048, 48, "#ffffff");
        r.SortingOrder = -2;
        // The edges take on the scene's colour.
        o.AddComponent<DropColo>().coke = r;
    }

    // A soft additive layer across the corridor in the scene's colour.
    private static GameObject Glow(World w, string name, string sprite, int widthPx, int heightPx, float scaleY, float alpha)
    {
        var o = w.CreateObject(name);
        o.Transform.LocalScale = new Vector3(1f, scaleY, 1f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, sprite, widthPx, heightPx, "#ffffff");
        r.Additive = true;
        r.SortingOrder = -5;
        r.Color = Color.White.WithAlpha(0f);
        var tint = o.AddComponent<DropColo>();
        tint.coke = r;
        tint.Yuh = new Color(0f, 0f, 0f, alpha - 1f);
        return o;
    }

    // Two layers of tiles in canvas pixels (their root scales 100 pixels to one world unit): the far grid is the
    // director's background, whose speed the run sets; the near skyline follows the run's speed at a fraction.
    private static Scrolling BuildBackground(World w, GameManager gm)
    {
        var root = w.CreateObject("BackgroundRoot");
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var far = Layer(w, root.Transform, "Background", SpriteNames.BackgroundFar, 1080, 0f, -10, new Color(0f, 0f, 0f, -0.45f));
        var s = far.AddComponent<Scrolling>();
        s.startingPosition = Vector3.Zero;
        s.endingPosition = -TileWidth;
        s.manager = gm;
        s.speed = 50f;

        var near = Layer(w, root.Transform, "NearBackground", SpriteNames.BackgroundNear, 240, -540f, -8, new Color(0f, 0f, 0f, -0.35f));
        var nearTop = Layer(w, near.Transform, "NearBackgroundTop", SpriteNames.BackgroundNear, 240, 1080f, -8, new Color(0f, 0f, 0f, -0.6f));
        nearTop.Transform.LocalPosition = new Vector3(TileWidth * 0.37f, 1080f, 0f);
        var n = near.AddComponent<Scrolling>();
        n.startingPosition = new Vector3(0f, -540f, 0f);
        n.endingPosition = -TileWidth;
        n.manager = gm;
        n.time = true;
        n.speed = 60f;
        return s;
    }

    private const float TileWidth = 2048f;

    // A strip drawn twice side by side, so the jump back by one width never shows.
    private static GameObject Layer(World w, Transform parent, string name, string sprite, int height, float y, int order, Color tintOffset)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, y, 0f);
        for (var i = 0; i < 2; i++)
        {
            var tile = w.CreateObject(name + "Tile" + i, o.Transform);
            tile.Transform.LocalPosition = new Vector3(i * TileWidth, 0f, 0f);
            tile.Transform.LocalScale = new Vector3(100f, 100f, 1f);
            var r = tile.AddComponent<SpriteRenderer>();
            r.Sprite = Art(w, sprite, 2048, height, "#ffffff");
            r.SortingOrder = order;
            r.Color = new Color(1f, 1f, 1f, 0f);
            var tint = tile.AddComponent<DropColo>();
            tint.coke = r;
            tint.Yuh = tintOffset;
        }
        return o;
    }

    private static PlayerController BuildRunner(World w, GameManager gm, Transform topPos, Transform bottomPos)
    {
        var root = w.CreateObject("Character");
        root.Transform.Position = new Vector3(RunnerX - 6f, -EdgeY, 0f);
        root.Transform.LocalScale = new Vector3(FormScale, FormScale, 1f);
        root.AddComponent<Body>().IsKinematic = true;

        var runner = w.CreateObject("Runner", root.Transform);
        runner.Tag = "Player";
        var runnerSprite = runner.AddComponent<SpriteRenderer>();
        var defaultCharacter = Art(w, SpriteNames.Regular, 128, 128, "#00e5ff", pixelsPerUnit: 19.2f);
        runnerSprite.Sprite = defaultCharacter;
        runnerSprite.SortingOrder = 5;
        var runnerCollider = runner.AddComponent<BoxCollider>();
        runnerCollider.IsTrigger = true;
        runnerCollider.Size = new Vector2(4.8f, 4.8f);
        var animator = runner.AddComponent<Animator>();
        animator.Triggers["Top"] = FlipClip("Top", -1f);
        animator.Triggers["Bottom"] = FlipClip("Bottom", 1f);
        var endClip = new AnimationClip("End");
        endClip.Scale.Add(new VectorKey(0f, Vector3.One));
        endClip.Scale.Add(new VectorKey(1f, new Vector3(0.2f, 0.2f, 1f)));
        animator.Triggers["End"] = endClip;

        var airplane = w.CreateObject("Airplane", root.Transform);
        airplane.Tag = "Player";
        var airplaneSprite = airplane.AddComponent<SpriteRenderer>();
        var defaultAirplane = Art(w, SpriteNames.DefaultAirplane, 192, 112, "#ff2d95", pixelsPerUnit: 19.2f);
        airplaneSprite.Sprite = defaultAirplane;
        airplaneSprite.SortingOrder = 5;
        // The equipped airplane skin, looked up when the airplane first shows.
        var skin = airplane.AddComponent<AirplaneSprite>();
        skin.coke = airplaneSprite;
        skin.defaultSprite = defaultAirplane;
        skin.once = true;
        var airplaneCollider = airplane.AddComponent<BoxCollider>();
        airplaneCollider.IsTrigger = true;
        airplaneCollider.Size = new Vector2(6.4f, 4f);
        airplaneCollider.Enabled = false;
        var boost = w.CreateObject("Boost", airplane.Transform);
        boost.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
        var boostFx = boost.AddComponent<ParticleEmitter>();
        boostFx.Emitting = false;
        boostFx.Direction = 180f;
        boostFx.Spread = 25f;
        boostFx.Rate = 45f;
        boostFx.Lifetime = 0.45f;
        boostFx.SpeedMin = 3f;
        boostFx.SpeedMax = 5f;
        boostFx.StartSize = 0.35f;
        boostFx.EndSize = 0.8f;
        boostFx.StartColor = BoostYellow.WithAlpha(0.9f);
        boostFx.EndColor = BoostOrange.WithAlpha(0f);
        boostFx.Sprite = Art(w, SpriteNames.ParticlePuff, 64, 64, "#ffffff", 64f);
        airplane.SetActive(false);

        var trail = w.CreateObject("Trail", root.Transform);
        trail.Transform.LocalPosition = new Vector3(-2.5f, 0f, 0f);
        var trailFx = trail.AddComponent<ParticleEmitter>();
        trailFx.Direction = 180f;
        trailFx.Spread = 8f;
        trailFx.Rate = 50f;
        trailFx.Lifetime = 0.5f;
        trailFx.SpeedMin = 3f;
        trailFx.SpeedMax = 4f;
        trailFx.StartSize = 0.3f;
        trailFx.EndSize = 0.05f;
        trailFx.StartColor = TrailCyan.WithAlpha(0.8f);
        trailFx.EndColor = TrailCyan.WithAlpha(0f);
        trailFx.Sprite = Art(w, SpriteNames.ParticleTrail, 64, 64, "#ffffff", 64f);

        var gradient = w.CreateObject("Gradient");
        gradient.Transform.Position = new Vector3(RunnerX, 0f, 0f);
        var gradientSprite = gradient.AddComponent<SpriteRenderer>();
        gradientSprite.Sprite = Art(w, SpriteNames.FlipGradient, 160, 680, "#ffffff40");
        gradientSprite.Color = TrailCyan.WithAlpha(0.7f);
        gradientSprite.Additive = true;
        gradient.SetActive(false);

        var explosion = w.CreateTemplate("Explosion");
        var burst = explosion.AddComponent<ParticleEmitter>();
        burst.Emitting = false;
        burst.Rate = 0f;
        burst.Sprite = Art(w, SpriteNames.ParticleShard, 64, 64, "#ffffff", 64f);
        burst.StartColor = Color.White;
        burst.EndColor = Color.FromHex("#ff3fb4").WithAlpha(0f);
        burst.StartSize = 0.4f;
        burst.EndSize = 0.1f;
        burst.SpeedMin = 3f;
        burst.SpeedMax = 10f;
        burst.Lifetime = 0.9f;
        burst.Drag = 1.5f;
        burst.SpinMax = 720f;
        var boom = explosion.AddComponent<EffectBurst>();
        boom.emitter = burst;
        boom.count = 60;

        var p = root.AddComponent<PlayerController>();
        p.airplane = airplane;
        p.player = runner;
        p.mainCol = runnerCollider;
        p.airplaneCollider = airplaneCollider;
        p.particleSystemA = trailFx;
        p.bottomPos = bottomPos;
        p.topPos = topPos;
        p.manager = gm;
        p.explosionSFX = new Sound { clip = Clip(w, SoundEffects.Crash), volume = 0.8f };
        p.collectCoin = new Sound { clip = Clip(w, SoundEffects.Coin), volume = 0.6f };
        p.switchSFX = new Sound { clip = Clip(w, SoundEffects.Flip), volume = 0.5f };
        p.explosionFX = explosion;
        p.sprite = runnerSprite;
        p.defaultCharacter = defaultCharacter;
        p.gradient = gradient;
        p.lerpToPortalSpeed = 0.08f;
        p.slideOutBegin = new Vector3(RunnerX - 6f, 0f, 0f);
        p.slideOutEnd = new Vector3(RunnerX, 0f, 0f);
        p.slideOutSpeed = 0.08f;
        p.flySpeed = 0.45f;
        p.rotationmultiplier = 4f;
        p.flyingGravityScale = 16f;
        p.rotationUpperContraint = 5f;
        p.rotationLowerConstraint = -5f;
        p.bottomGravity = -5f;
        p.topGravity = 5f;
        p.playerSpriteAnimator = animator;
        p.boost = boostFx;
        return p;
    }

    private static AnimationClip FlipClip(string name, float yScale)
    {
        var clip = new AnimationClip(name);
        clip.Scale.Add(new VectorKey(0f, new Vector3(1f, yScale, 1f)));
        return clip;
    }

    private static AudioClip? Clip(World w, string name) => w.Assets.RequireClip(name, w.Services.Log);

    // Decor pieces stand on the outer side of the lines and swell on the bass.
    private static MiscManager BuildDecor(World w)
    {
        var up = Marker(w, "DecorUp", new Vector3(SpawnX, EdgeY + LineOffset, 0f));
        var down = Marker(w, "DecorDown", new Vector3(SpawnX, -EdgeY - LineOffset, 0f));
        down.LocalRotation = 180f;
        var template = w.CreateTemplate("Decor");
        var move = template.AddComponent<Move>();
        move.speed = 4f;
        var thing = w.CreateObject("Thing", template.Transform);
        var r = thing.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, SpriteNames.Decor, 72, 72, "#00e5ff");
        r.SortingOrder = -1;
        thing.AddComponent<DropColo>().coke = r;
        var size = template.AddComponent<SizeBeat>();
        size.beatSize = 1.4f;
        size.LerpSpeed = 0.2f;
        size.beatThing = thing.Transform;
        size.move = move;

        var misc = w.CreateObject("DecorSpawner").AddComponent<MiscManager>();
        misc.up = up;
        misc.down = down;
        misc.timeBetween = 0.4f;
        misc.bea = template;
        misc.amount = 9;
        return misc;
    }

    // A plain wall stands on its edge and reaches 2.1 units into the corridor; its glow and spikes show from the drop on.
    private static GameObject WallTemplate(World w)
    {
        var t = w.CreateTemplate("Wall");
        t.AddComponent<Move>().speed = 4f;
        var spikes = Decoration(w, "Spikes", t.Transform, SpriteNames.WallSpikes, 180, 464, order: 1, additive: false);
        Deadly(w, "Block", t.Transform, Vector3.Zero, new Vector2(0.6f, 4.2f), SpriteNames.Wall, 100, 464);
        var glow = Decoration(w, "Glow", t.Transform, SpriteNames.WallGlow, 260, 640, order: 3, additive: true);
        var wall = t.AddComponent<WallController>();
        wall.beatSize = 0.35f;
        wall.glow = glow;
        wall.spikes = spikes;
        return t;
    }

    // A door centred on its spawn point: closed, its halves meet there; as it comes into view they glide apart,
    // slowly, so the way through grows around the door's own lane (or, in the drop, around where it landed).
    private static GameObject SplitWallTemplate(World w)
    {
        var t = w.CreateTemplate("SplitWall");
        t.AddComponent<Move>().speed = 4f;
        var bottom = Deadly(w, "BottomHalf", t.Transform, new Vector3(0f, -SplitClosed, 0f), new Vector2(0.6f, 3.5f), SpriteNames.SplitWallBottom, 100, 392);
        var top = Deadly(w, "TopHalf", t.Transform, new Vector3(0f, SplitClosed, 0f), new Vector2(0.6f, 3.5f), SpriteNames.SplitWallTop, 100, 392);
        var spikes = Decoration(w, "Spikes", bottom.Transform, SpriteNames.SplitWallSpikes, 180, 392, order: 1, additive: false);
        var spikes2 = Decoration(w, "Spikes2", top.Transform, SpriteNames.SplitWallSpikes, 180, 392, order: 1, additive: false);
        var wall = t.AddComponent<WallController>();
        wall.weirdWall = true;
        wall.weirdwallSeperateX = 9f;
        wall.topwall = top;
        wall.bottomWall = bottom;
        wall.topWallDefaultPosition = new Vector3(0f, SplitClosed, 0f);
        wall.bottomWallDefaultPosition = new Vector3(0f, -SplitClosed, 0f);
        wall.topWallPosition = new Vector3(0f, SplitOpen, 0f);
        wall.bottomWallPosition = new Vector3(0f, -SplitOpen, 0f);
        wall.WallLerpSpeed = 0.03f;
        wall.spikes = spikes;
        wall.spikes2 = spikes2;
        return t;
    }

    private const float SplitClosed = 1.8f;
    private const float SplitOpen = 5.5f;

    // A deadly part: tagged "Enemy", a trigger box of the given world size, drawn with its sprite in the scene's colour.
    private static GameObject Deadly(World w, string name, Transform parent, Vector3 local, Vector2 size, string sprite, int widthPx, int heightPx, bool tinted = true)
    {
        var o = w.CreateObject(name, parent);
        o.Tag = "Enemy";
        o.Transform.LocalPosition = local;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, sprite, widthPx, heightPx, "#ffffff");
        r.SortingOrder = 2;
        if (tinted)
        {
            r.Color = new Color(1f, 1f, 1f, 1f);
            o.AddComponent<DropColo>().coke = r;
        }
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
        return o;
    }

    private static GameObject Decoration(World w, string name, Transform parent, string sprite, int widthPx, int heightPx, int order, bool additive)
    {
        var o = w.CreateObject(name, parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, sprite, widthPx, heightPx, "#ffffff");
        r.SortingOrder = order;
        r.Additive = additive;
        o.AddComponent<DropColo>().coke = r;
        o.SetActive(false);
        return o;
    }

    private static GameObject StarTemplate(World w)
    {
        var burst = w.CreateTemplate("StarBurst");
        var fx = burst.AddComponent<ParticleEmitter>();
        fx.Emitting = false;
        fx.Sprite = Art(w, SpriteNames.ParticleStarBurst, 64, 64, "#ffe14d", 64f);
        fx.StartColor = Color.FromHex("#ffe14d");
        fx.EndColor = Color.FromHex("#ff7a1a").WithAlpha(0f);
        fx.StartSize = 0.45f;
        fx.EndSize = 0.05f;
        fx.SpeedMin = 2f;
        fx.SpeedMax = 6f;
        fx.Lifetime = 0.6f;
        fx.Drag = 2f;
        var pop = burst.AddComponent<EffectBurst>();
        pop.emitter = fx;
        pop.count = 28;

        var t = w.CreateTemplate("Star");
        t.AddComponent<Move>().speed = 4f;
        var r = t.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, SpriteNames.Star, 96, 96, "#ffe14d", 150f);
        r.SortingOrder = 4;
        var c = t.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.3f;
        var spin = t.AddComponent<sinrot>();
        spin.frequency = 3f;
        spin.multiplier = 15f;
        var star = t.AddComponent<Star>();
        star.rb = t.AddComponent<Body>();
        star.rb.IsKinematic = true;
        star.particleEffect = burst;
        return t;
    }

    private static GameObject CoinTemplate(World w)
    {
        var t = w.CreateTemplate("Coin");
        t.Tag = "Coin";
        t.AddComponent<Move>().speed = 4f;
        var r = t.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, SpriteNames.Coin, 72, 72, "#ffd700", 144f);
        r.SortingOrder = 4;
        var spin = t.AddComponent<Animation>();
        spin.FPS = 12f;
        spin.Coke = r;
        foreach (var frame in SpriteNames.CoinSpin)
        {
            spin.Images.Add(Art(w, frame, 72, 72, "#ffd700", 144f));
        }
        var c = t.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.25f;
        t.AddComponent<Coin>().rb = t.AddComponent<Body>();
        t.GetComponent<Body>()!.IsKinematic = true;
        return t;
    }

    // Its housing sits just outside its edge; the crusher slams across the corridor to the far edge, warned by an arrow.
    private static GameObject SmasherTemplate(World w)
    {
        var t = w.CreateTemplate("Smasher");
        t.AddComponent<Move>().speed = 4f;
        var housing = w.CreateObject("Housing", t.Transform);
        var h = housing.AddComponent<SpriteRenderer>();
        h.Sprite = Art(w, SpriteNames.SmasherBody, 200, 130, "#ff7b00");
        h.SortingOrder = 3;
        var piston = Deadly(w, "Piston", t.Transform, Vector3.Zero, new Vector2(1.2f, 0.9f), SpriteNames.SmasherPiston, 170, 110, tinted: false);
        var up = w.CreateObject("UpArrow", t.Transform);
        up.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        up.AddComponent<SpriteRenderer>().Sprite = Art(w, SpriteNames.SmasherArrowUp, 110, 150, "#ffffff");
        var down = w.CreateObject("DownArrow", t.Transform);
        down.Transform.LocalPosition = new Vector3(0f, -2.2f, 0f);
        down.AddComponent<SpriteRenderer>().Sprite = Art(w, SpriteNames.SmasherArrowDown, 110, 150, "#ffffff");
        var particle = w.CreateObject("Impact", t.Transform);
        var flash = particle.AddComponent<SpriteRenderer>();
        flash.Sprite = Art(w, SpriteNames.SmasherImpact, 360, 180, "#ffffff");
        flash.Additive = true;
        var sparks = particle.AddComponent<ParticleEmitter>();
        sparks.Emitting = false;
        sparks.Sprite = Art(w, SpriteNames.ParticleSpark, 64, 64, "#ffffff", 64f);
        sparks.StartColor = Color.FromHex("#ffb347");
        sparks.EndColor = Color.FromHex("#ff3b3b").WithAlpha(0f);
        sparks.StartSize = 0.35f;
        sparks.SpeedMin = 3f;
        sparks.SpeedMax = 8f;
        sparks.Lifetime = 0.5f;
        var pop = particle.AddComponent<EffectBurst>();
        pop.emitter = sparks;
        pop.count = 30;
        particle.SetActive(false);
        var smasher = t.AddComponent<Smasher>();
        // From just outside its edge to the far edge: 2 × EdgeY + 0.4 on the way across.
        smasher.whenSlamDown = 2f;
        smasher.slamDownGO = piston;
        smasher.slamDownDown = -(2f * EdgeY + 0.4f);
        smasher.slamDownUp = 2f * EdgeY + 0.4f;
        smasher.slamDownSpeed = 3f;
        smasher.particle = particle;
        smasher.particleUp = 2f * EdgeY + 0.4f;
        smasher.particleDown = -(2f * EdgeY + 0.4f);
        smasher.upArrow = up;
        smasher.downArrow = down;
        return t;
    }

    /// <summary>The asset of that name, or a plain rectangle of the given colour registered under it.</summary>
    private static Sprite Art(World w, string name, int width, int height, string hex, float pixelsPerUnit = 100f)
    {
        var existing = w.Assets.LoadSprite(name);
        if (existing is not null)
        {
            return existing;
        }
        var color = Color.FromHex(hex);
        var sprite = new Sprite(name, width, height, () => Solid(width, height, color), pixelsPerUnit);
        w.Assets.Add(sprite);
        return sprite;
    }

    private static byte[] Solid(int width, int height, Color c)
    {
        var pixels = new byte[width * height * 4];
        var (r, g, b, a) = ((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
        return pixels;
    }
}
