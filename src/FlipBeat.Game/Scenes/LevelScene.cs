using System.Numerics;
using FlipBeat.Engine;

namespace FlipBeat.Game.Scenes;

/// <summary>
/// Builds a level scene from its setup: the corridor and its markers, the spawn points and templates,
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

    public static GameManager Build(World w, LevelSetup setup)
    {
        var camera = w.CreateObject("Main Camera");
        camera.AddComponent<Camera>().Background = Color.FromHex("#0b0420");

        var topPos = Marker(w, "TopPos", new Vector3(RunnerX, EdgeY, 0f));
        var bottomPos = Marker(w, "BottomPos", new Vector3(RunnerX, -EdgeY, 0f));
        Edge(w, "TopEdge", EdgeY + 0.45f);
        Edge(w, "BottomEdge", -EdgeY - 0.45f);

        var audio = w.CreateObject("Audio");
        audio.AddComponent<AudioManager>().source = audio.AddComponent<AudioSource>();
        var songSource = w.CreateObject("Song").AddComponent<AudioSource>();

        var colors = w.CreateObject("Colors").AddComponent<ColorManager>();
        colors.colors = new List<Color>(setup.colors);
        colors.colorSpeed = setup.colorSpeed;
        colors.colorLerpSpeed = setup.colorLerpSpeed;
        colors.WaitForDrop = setup.waitForDrop;

        var gm = w.CreateObject("GameManager").AddComponent<GameManager>();
        var background = BuildBackground(w, gm);
        var player = BuildRunner(w, gm, topPos, bottomPos);
        var ui = BuildScreens(w, gm, setup);

        gm.misc = BuildDecor(w);
        gm.beats = setup.beats;
        gm.speedUp = setup.speedUp;
        gm.spawnPipes = setup.spawnPipes;
        gm.bass = setup.bass;
        gm.coins = setup.coins;
        gm.highscoreString = setup.highscoreString;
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
        gm.song = setup.song ?? new AudioClip(setup.sceneName + " song", 44100, 2, lengthSeconds: setup.end + setup.waitSongTime + 10f);
        gm.player = player;
        gm.audioA = songSource;
        gm.background = background;
        gm.waitSongTime = setup.waitSongTime;
        gm.beatOffset = setup.beatOffset;
        gm.pipeOffset = setup.pipeOffset;
        gm.bassOffset = setup.bassOffset;
        gm.startingSpeed = setup.startingSpeed;
        gm.speed = setup.startingSpeed;
        gm.dropTime = setup.dropTime;
        gm.playerFlyEnd = setup.playerFlyEnd;
        gm.dropSpeed = setup.dropSpeed;
        gm.dropTimeBetweenSpawns = setup.dropTimeBetweenSpawns;
        gm.endDropSpeed = setup.endDropSpeed;
        gm.endDropTimeBetweenSpawns = setup.endDropTimeBetweenSpawns;
        gm.timeBetweenSpawnLimit = setup.timeBetweenSpawnLimit;
        gm.timeBetweenSpawns = 1.2f;
        gm.end = setup.end;

        var dropParticle = w.CreateObject("DropParticle");
        dropParticle.Transform.Position = new Vector3(SpawnX - 2f, 0f, 0f);
        gm.dropParticle = dropParticle.AddComponent<ParticleEmitter>();
        gm.dropParticle.Emitting = false;
        gm.dropParticle.Direction = 180f;
        gm.dropParticle.Spread = 20f;
        gm.dropParticle.ShapeSize = new Vector2(0.5f, 2f * EdgeY);
        var dropScenery = Decoration(w, "DropScenery", new Vector3(0f, 0f, 0f), 1920, 20, "#ff2d9540");
        dropScenery.SetActive(false);
        var calmScenery = Decoration(w, "CalmScenery", new Vector3(0f, 0f, 0f), 1920, 6, "#00e5ff30");
        gm.dropGOs = new[] { dropScenery };
        gm.notDropGOs = new[] { calmScenery };

        var portal = w.CreateObject("Portal");
        portal.Transform.Position = new Vector3(RunnerX + 3f, 0f, 0f);
        portal.AddComponent<SpriteRenderer>().Sprite = Art(w, "Portal", 120, 120, "#b4ff39");
        var portalCollider = portal.AddComponent<CircleCollider>();
        portalCollider.IsTrigger = true;
        portalCollider.Radius = 0.6f;
        var rock = portal.AddComponent<sinrot>();
        rock.frequency = 2f;
        rock.multiplier = 10f;
        portal.SetActive(false);
        gm.portalGO = portal;
        player.portal = portal.Transform;

        ui.Wire(gm);
        return gm;
    }

    private static Transform Marker(World w, string name, Vector3 position)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = position;
        return o.Transform;
    }

    private static void Edge(World w, string name, float y)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = new Vector3(0f, y, 0f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, "Edge", 1920, 10, "#ffffff");
        // The edges take on the scene's colour.
        o.AddComponent<DropColo>().coke = r;
    }

    private static GameObject Decoration(World w, string name, Vector3 position, int widthPx, int heightPx, string hex)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, name, widthPx, heightPx, "#ffffff");
        r.Color = Color.FromHex(hex);
        r.SortingOrder = -5;
        return o;
    }

    // Scrolls in canvas pixels: its parent scales 100 pixels to one world unit.
    private static Scrolling BuildBackground(World w, GameManager gm)
    {
        var root = w.CreateObject("BackgroundRoot");
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var o = w.CreateObject("Background", root.Transform);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, "Background", 3840, 1080, "#1a0b3a", pixelsPerUnit: 1f);
        r.SortingOrder = -10;
        var s = o.AddComponent<Scrolling>();
        s.startingPosition = new Vector3(960f, 0f, 0f);
        s.endingPosition = -960f;
        s.manager = gm;
        s.speed = 50f;
        return s;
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
        var defaultCharacter = Art(w, "Regular", 64, 64, "#00e5ff", pixelsPerUnit: 12f);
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
        airplaneSprite.Sprite = Art(w, "Airplane1", 96, 64, "#ff2d95", pixelsPerUnit: 12f);
        airplaneSprite.SortingOrder = 5;
        var airplaneCollider = airplane.AddComponent<BoxCollider>();
        airplaneCollider.IsTrigger = true;
        airplaneCollider.Size = new Vector2(6.4f, 4f);
        airplaneCollider.Enabled = false;
        var boost = w.CreateObject("Boost", airplane.Transform);
        boost.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
        var boostFx = boost.AddComponent<ParticleEmitter>();
        boostFx.Emitting = false;
        boostFx.Direction = 180f;
        boostFx.Spread = 30f;
        airplane.SetActive(false);

        var trail = w.CreateObject("Trail", root.Transform);
        trail.Transform.LocalPosition = new Vector3(-2.5f, 0f, 0f);
        var trailFx = trail.AddComponent<ParticleEmitter>();
        trailFx.Direction = 180f;
        trailFx.Spread = 20f;

        var gradient = w.CreateObject("Gradient");
        gradient.Transform.Position = new Vector3(RunnerX, 0f, 0f);
        var gradientSprite = gradient.AddComponent<SpriteRenderer>();
        gradientSprite.Sprite = Art(w, "Gradient", 200, 700, "#ffffff40");
        gradientSprite.Additive = true;
        gradient.SetActive(false);

        var explosion = w.CreateTemplate("Explosion");
        var burst = explosion.AddComponent<ParticleEmitter>();
        burst.Emitting = false;
        burst.Rate = 0f;

        var p = root.AddComponent<PlayerController>();
        p.airplane = airplane;
        p.player = runner;
        p.mainCol = runnerCollider;
        p.airplaneCollider = airplaneCollider;
        p.particleSystemA = trailFx;
        p.bottomPos = bottomPos;
        p.topPos = topPos;
        p.manager = gm;
        p.explosionSFX = new Sound { clip = Clip(w, "Explosion"), volume = 0.8f };
        p.collectCoin = new Sound { clip = Clip(w, "Coin"), volume = 0.6f };
        p.switchSFX = new Sound { clip = Clip(w, "Switch"), volume = 0.5f };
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

    private static AudioClip Clip(World w, string name) =>
        w.Assets.LoadClip(name) ?? new AudioClip(name, 44100, 1, lengthSeconds: 0.2f);

    private static MiscManager BuildDecor(World w)
    {
        var up = Marker(w, "DecorUp", new Vector3(SpawnX, EdgeY + 1.4f, 0f));
        var down = Marker(w, "DecorDown", new Vector3(SpawnX, -EdgeY - 1.4f, 0f));
        var template = w.CreateTemplate("Decor");
        var move = template.AddComponent<Move>();
        move.speed = 4f;
        var thing = w.CreateObject("Thing", template.Transform);
        thing.AddComponent<SpriteRenderer>().Sprite = Art(w, "Decor", 80, 80, "#00e5ff");
        var size = template.AddComponent<SizeBeat>();
        size.beatSize = 1.4f;
        size.LerpSpeed = 0.2f;
        size.beatThing = thing.Transform;
        size.move = move;

        var misc = w.CreateObject("DecorSpawner").AddComponent<MiscManager>();
        misc.up = up;
        misc.down = down;
        misc.timeBetween = 1f;
        misc.bea = template;
        misc.amount = 2;
        return misc;
    }

    // A plain wall stands on its edge and reaches 1.3 units into the corridor.
    private static GameObject WallTemplate(World w)
    {
        var t = w.CreateTemplate("Wall");
        t.AddComponent<Move>().speed = 4f;
        var block = Deadly(w, "Block", t.Transform, Vector3.Zero, new Vector2(0.6f, 2.6f), "#ff2d95");
        var glow = w.CreateObject("Glow", t.Transform);
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.Sprite = Art(w, "WallGlow", 100, 300, "#ff2d9560");
        glowSprite.Additive = true;
        glow.SetActive(false);
        var wall = t.AddComponent<WallController>();
        wall.beatSize = 0.35f;
        wall.glow = glow;
        _ = block;
        return t;
    }

    // A door centred on its spawn point: closed, its halves meet there; as it comes into view they glide apart,
    // slowly, so the way through grows around the door's own lane (or, in the drop, around where it landed).
    private static GameObject SplitWallTemplate(World w)
    {
        var t = w.CreateTemplate("SplitWall");
        t.AddComponent<Move>().speed = 4f;
        var bottom = Deadly(w, "BottomHalf", t.Transform, new Vector3(0f, -SplitClosed, 0f), new Vector2(0.6f, 3.5f), "#ff2d95");
        var top = Deadly(w, "TopHalf", t.Transform, new Vector3(0f, SplitClosed, 0f), new Vector2(0.6f, 3.5f), "#ff2d95");
        var spikes = w.CreateObject("Spikes", t.Transform);
        spikes.AddComponent<SpriteRenderer>().Sprite = Art(w, "Spikes", 60, 60, "#ffffff");
        spikes.SetActive(false);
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
        return t;
    }

    private const float SplitClosed = 1.8f;
    private const float SplitOpen = 5.5f;

    private static GameObject Deadly(World w, string name, Transform parent, Vector3 local, Vector2 size, string hex)
    {
        var o = w.CreateObject(name, parent);
        o.Tag = "Enemy";
        o.Transform.LocalPosition = local;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, name, 60, 100, "#ffffff");
        r.Color = Color.FromHex(hex);
        o.Transform.LocalScale = new Vector3(size.X / 0.6f, size.Y / 1f, 1f);
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector2(0.6f, 1f);
        return o;
    }

    private static GameObject StarTemplate(World w)
    {
        var burst = w.CreateTemplate("StarBurst");
        var fx = burst.AddComponent<ParticleEmitter>();
        fx.Emitting = false;

        var t = w.CreateTemplate("Star");
        t.AddComponent<Move>().speed = 4f;
        t.AddComponent<SpriteRenderer>().Sprite = Art(w, "Star", 50, 50, "#ffe14d");
        var c = t.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.25f;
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
        t.AddComponent<SpriteRenderer>().Sprite = Art(w, "Coin", 40, 40, "#ffd700");
        var c = t.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.22f;
        t.AddComponent<Coin>().rb = t.AddComponent<Body>();
        t.GetComponent<Body>()!.IsKinematic = true;
        return t;
    }

    // Sits just outside its edge; the piston slams across the corridor to the far edge.
    private static GameObject SmasherTemplate(World w)
    {
        var t = w.CreateTemplate("Smasher");
        t.AddComponent<Move>().speed = 4f;
        var piston = Deadly(w, "Piston", t.Transform, Vector3.Zero, new Vector2(0.8f, 0.8f), "#ff7b00");
        var up = w.CreateObject("UpArrow", t.Transform);
        up.AddComponent<SpriteRenderer>().Sprite = Art(w, "Arrow", 40, 40, "#ffffff");
        var down = w.CreateObject("DownArrow", t.Transform);
        down.AddComponent<SpriteRenderer>().Sprite = Art(w, "Arrow", 40, 40, "#ffffff");
        down.Transform.LocalRotation = 180f;
        var particle = w.CreateObject("Impact", t.Transform);
        particle.AddComponent<ParticleEmitter>().Emitting = false;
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

    private static LevelScreens BuildScreens(World w, GameManager gm, LevelSetup setup) => LevelScreens.Build(w, gm, setup);
}
