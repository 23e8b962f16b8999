/*
 * Assembles a playable level in one pass: Build creates the world objects, stores them in the
 * GameManager's fields and returns the manager. The manager is created early because the
 * background, the runner and the screens take a reference to it, and its remaining fields are
 * filled as the parts they name come into being. Private helpers make the larger parts and hand
 * back the component that the manager or the runner has to hold. Lanes, edge lines, spawn points
 * and decor are placed from EdgeY, SpawnX, RunnerX and LineOffset, so they move together when one
 * changes. Binding the buttons and applying practice come last, since both work on the finished
 * manager and screens.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;
using static FlipBeat.Game.Scenes.SceneArt;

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

    /// <summary>
    /// World x of the spawn markers. With the runner at -6, something spawned here has 18 units to
    /// cover before it reaches him.
    /// </summary>
    public const float SpawnX = 12f;
    public const float RunnerX = -6f;

    /// <summary>
    /// The runner's forms are laid out in a larger local space and shrunk by their root. A 128
    /// pixel sprite at 19.2 pixels per unit is 6.67 units wide, and times 0.15 that makes 1 world
    /// unit. Colliders and child offsets under the same root shrink with it.
    /// </summary>
    private const float FormScale = 0.15f;

    /// <summary>The corridor's lines lie this far outside the runner's lanes, so the runner rides on them.</summary>
    private const float LineOffset = 0.55f;

    public static GameManager Build(World w, LevelData level)
    {
        var camera = w.CreateObject("Main Camera");
        camera.AddComponent<Camera>().Background = Palette.Backdrop;

        // The runner's two lanes as transforms, at (-6, 3) and (-6, -3). BuildRunner passes them
        // to the controller, so they have to exist first.
        var topPos = Marker(w, "TopPos", new Vector3(RunnerX, EdgeY, 0f));
        var bottomPos = Marker(w, "BottomPos", new Vector3(RunnerX, -EdgeY, 0f));
        // The lines come out at y 3.55 and -3.55. The runner is about 1 unit tall, so his half
        // height of 0.5 from a lane at 3 just clears the line.
        Edge(w, "TopEdge", EdgeY + LineOffset);
        Edge(w, "BottomEdge", -EdgeY - LineOffset);

        // Has to come before BuildRunner and the beat click, which look their effects up in the
        // assets by name.
        SoundEffects.AddMissingTo(w.Assets);
        var audio = w.CreateObject("Audio");
        audio.AddComponent<AudioManager>().source = audio.AddComponent<AudioSource>();
        // Kept in a variable because the settings pages, added near the end of Build, need this
        // same component.
        var volumes = audio.AddComponent<VolumeSettings>();
        audio.AddComponent<KeyBindings>();
        // The song gets a source apart from the effects' source above, so it can sit on the music
        // bus and serve as the clock without the effects sharing either role.
        var songSource = w.CreateObject("Song").AddComponent<AudioSource>();
        songSource.Bus = AudioBus.Music;

        level.CopyTo(w.CreateObject("Colors").AddComponent<ColorManager>());

        // Still bare here: it exists so the parts below can refer to it. Reading its fields before
        // the assignments further down would find them unset.
        var gm = w.CreateObject("GameManager").AddComponent<GameManager>();
        var background = BuildBackground(w, gm);
        var player = BuildRunner(w, gm, topPos, bottomPos);
        (player.flySpeed, player.flyingGravityScale, player.bottomGravity, player.topGravity) = (level.flySpeed, level.flyingGravityScale, level.bottomGravity, level.topGravity);
        // Sets the manager's canvas, labels, sliders, toggles and screen objects. It must precede
        // the hints, which take gm.canvas as their parent.
        var ui = LevelScreens.Build(w, gm, level);
        if (level.hints)
        {
            // gm.canvas is the layer for notices, made before the pause and results screens, so
            // the hints lie beneath those cards.
            HintPanel.Build(w, gm.canvas!);
        }

        gm.misc = BuildDecor(w);
        level.CopyTo(gm);
        // Templates that the run's obstacles are copied from. They have to be in the manager
        // before MakeSpares, which reads them from there.
        gm.wallGO = WallTemplate.Build(w);
        gm.weirdWallGO = SplitWallTemplate.Build(w);
        gm.starGO = StarTemplate.Build(w);
        gm.coinGO = CoinTemplate.Build(w);
        gm.smasherGO = SmasherTemplate.Build(w);
        MakeSpares(w, gm);
        // Walls and stars have markers of their own at the same two places, (12, 3) and (12, -3),
        // so one pair can be moved without the other.
        gm.upperWallPoint = Marker(w, "UpperWallPoint", new Vector3(SpawnX, EdgeY, 0f));
        gm.bottomWallPoint = Marker(w, "BottomWallPoint", new Vector3(SpawnX, -EdgeY, 0f));
        gm.upperStarPoint = Marker(w, "UpperStarPoint", new Vector3(SpawnX, EdgeY, 0f));
        gm.bottomStarPoint = Marker(w, "BottomStarPoint", new Vector3(SpawnX, -EdgeY, 0f));
        // Smashers start 0.4 further out than the walls, at y 3.4 and -3.4, which is still inside
        // the corridor's lines at 3.55.
        gm.upperSmasher = Marker(w, "UpperSmasher", new Vector3(SpawnX, EdgeY + 0.4f, 0f));
        gm.lowerSmasher = Marker(w, "LowerSmasher", new Vector3(SpawnX, -EdgeY - 0.4f, 0f));
        // A level without a song of its own (a test's) plays a silent clip as long as the level.
        gm.song = (level.song.Length > 0 ? w.Assets.RequireClip(level.song, w.Services.Log) : null) ?? new AudioClip(level.sceneName + " song", 44100, 2, lengthSeconds: level.end + level.waitSongTime + 10f);
        gm.player = player;
        // Build neither gives this source a clip nor starts it: the song is handed over separately
        // in gm.song.
        gm.audioA = songSource;
        // The song is the level's clock, heard as late as the player's calibration says.
        songSource.IsClock = true;
        // The stored offset is a whole number of milliseconds and the clock takes seconds, so 120
        // becomes 0.12. The divisor must stay a float, as 120 / 1000 in integers would give 0.
        songSource.ClockOffset = w.Services.Store.GetInt(SaveKeys.AudioOffsetMs) / 1000f;
        var click = gm.GameObject.AddComponent<BeatClick>();
        click.manager = gm;
        // The click follows the same source that plays the song, so both go by one clock,
        // calibration included.
        click.source = songSource;
        click.tick = Clip(w, SoundEffects.Click);
        gm.background = background;
        // Assigned after level.CopyTo(gm), so this value replaces whatever the copy may have put
        // there.
        gm.timeBetweenSpawns = 1.2f;

        var dropParticle = w.CreateObject("DropParticle");
        dropParticle.Transform.Position = new Vector3(SpawnX - 2f, 0f, 0f);
        // Sparks head left from x 10. Speed times lifetime gives a reach of 13.2 to 26.4 units, so
        // the faster ones pass the runner 16 units away while the slower ones fade before him.
        var sparkle = ParticlePresets.Stream(dropParticle, Art(w, SpriteNames.ParticleSparkle, 64, 64, Palette.Tint, 64f), rate: 40f, lifetime: 2.2f,
            speedMin: 6f, speedMax: 12f, startSize: 0.3f, endSize: 0.05f, start: Color.White.WithAlpha(0.9f), end: Palette.Cyan.WithAlpha(0f),
            direction: 180f, spread: 10f);
        // Off at the start, since a level opens outside the drop. The manager holds the stream in
        // dropParticle to switch it.
        sparkle.Emitting = false;
        // Twice EdgeY is 6 units, so sparks enter over the full height between the two lanes.
        sparkle.ShapeSize = new Vector2(0.5f, 2f * EdgeY);
        sparkle.SortingOrder = -1;
        gm.dropParticle = sparkle;

        // In the drop the corridor glows from within; outside it a faint beam marks the middle line.
        var dropScenery = Glow(w, "DropScenery", SpriteNames.BeatFlash, 480, 270, 1f, 0.35f);
        // The drop's scenery starts hidden and the calm scenery stays visible, which matches a
        // level that opens outside the drop. The two lists below are opposites, so their starting
        // states must differ.
        dropScenery.SetActive(false);
        var calmScenery = Glow(w, "CalmScenery", SpriteNames.CorridorLine, 2048, 48, 0.5f, 0.12f);
        gm.dropGOs = new[] { dropScenery };
        gm.notDropGOs = new[] { calmScenery };

        var portal = w.CreateObject("Portal");
        portal.Transform.Position = new Vector3(RunnerX + 3f, 0f, 0f);
        var ring = portal.AddComponent<SpriteRenderer>();
        ring.Sprite = Art(w, SpriteNames.Portal, 420, 420, Palette.Lime);
        // The ring at 6 and the swirl at 7 are drawn over the runner's forms, which are at 5, so
        // the runner passes behind the portal.
        ring.SortingOrder = 6;
        // A child of the portal, so it is hidden and shown with it and takes on its rocking, with
        // its own turn on top.
        var swirl = w.CreateObject("Swirl", portal.Transform);
        var swirlSprite = swirl.AddComponent<SpriteRenderer>();
        swirlSprite.Sprite = Art(w, SpriteNames.PortalSwirl, 340, 340, Palette.Lime);
        swirlSprite.Additive = true;
        swirlSprite.SortingOrder = 7;
        var turn = swirl.AddComponent<sinrot>();
        turn.frequency = 0.7f;
        turn.multiplier = 160f;
        var portalCollider = portal.AddComponent<CircleCollider>();
        portalCollider.IsTrigger = true;
        portalCollider.SeeksContacts = false;
        portalCollider.Radius = 0.6f;
        var rock = portal.AddComponent<sinrot>();
        rock.frequency = 2f;
        rock.multiplier = 10f;
        // Hidden after the swirl and the components are in place; hiding the parent hides the
        // swirl too.
        portal.SetActive(false);
        gm.portalGO = portal;
        player.portal = portal.Transform;

        var keys = w.CreateObject("PauseKeys").AddComponent<PauseKeys>();
        keys.manager = gm;
        // Must run before the keys copy PagesOverPause, because this call fills that list. Copied
        // earlier, overPause would stay empty and the keys would not know of the settings pages.
        ui.AddSettings(volumes);
        keys.countdown = ui.Countdown;
        keys.overPause.AddRange(ui.PagesOverPause);

        ui.Wire(gm);
        // Comes last, so practice finds the manager filled and the buttons bound. It gets the same
        // RetryLoop that the level's screens write their attempts through.
        PracticeSetup.Apply(w, gm, ui.Retry);
        return gm;
    }

    // Where the world makes gone copies again (a replay played unseen), a run's obstacles are made before it
    // starts, about as many of each as a dense level has on screen at once.
    private static void MakeSpares(World w, GameManager gm)
    {
        // Reads the templates from the manager, so it may be called only after Build has set them.
        w.MakeSpares(gm.wallGO, 12);
        w.MakeSpares(gm.weirdWallGO, 6);
        w.MakeSpares(gm.coinGO, 12);
        w.MakeSpares(gm.starGO, 6);
        // The star's particle effect has no field in the manager and is reached through the star
        // template. Where there is no star template or no Star on it, null is passed on.
        w.MakeSpares(gm.starGO?.GetComponent<Star>()?.particleEffect, 8);
        w.MakeSpares(gm.smasherGO, 3);
        // A world nobody sees keeps its decor as numbers (see UnseenDecor): it copies none.
        if (gm.misc.IsAlive() && !w.Drawing.Undrawn)
        {
            // One more than the spawner's amount: with the 9 set in BuildDecor that makes 10
            // copies.
            w.MakeSpares(gm.misc.bea, gm.misc.amount + 1);
        }
    }

    /// <summary>
    /// An object with nothing but a position. Callers keep the transform, so code that holds it
    /// reads the place from the scene instead of from a constant.
    /// </summary>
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
        r.Sprite = Art(w, SpriteNames.CorridorLine, 2048, 48, Palette.Tint);
        // Drawing order from back to front in this scene: backgrounds -10 and -8, glows -5, these
        // lines -2, decor and sparks -1, the runner 5, the portal 6 and 7. A new layer has to find
        // its place among these.
        r.SortingOrder = -2;
        // The edges take on the scene's colour.
        o.AddComponent<DropColo>().coke = r;
    }

    // A soft additive layer across the corridor in the scene's colour.
    private static GameObject Glow(World w, string name, string sprite, int widthPx, int heightPx, float scaleY, float alpha)
    {
        var o = w.CreateObject(name);
        // Squeezes the picture in height alone: 1 keeps it as drawn, 0.5 halves the beam.
        o.Transform.LocalScale = new Vector3(1f, scaleY, 1f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, sprite, widthPx, heightPx, Palette.Tint);
        r.Additive = true;
        r.SortingOrder = -5;
        // Starts fully transparent, so nothing white shows before the scene's colour has been
        // applied.
        r.Color = Color.White.WithAlpha(0f);
        var tint = o.AddComponent<DropColo>();
        tint.coke = r;
        // An offset to the scene's colour, not a colour itself. For a wanted alpha of 0.35 it
        // holds -0.65, which leaves 0.35 when added to an opaque colour.
        tint.Yuh = new Color(0f, 0f, 0f, alpha - 1f);
        return o;
    }

    // Two layers of tiles in canvas pixels (their root scales 100 pixels to one world unit): the far grid is the
    // director's background, whose speed the run sets; the near skyline follows the run's speed at a fraction.
    private static Scrolling BuildBackground(World w, GameManager gm)
    {
        var root = w.CreateObject("BackgroundRoot");
        // Below this root positions are in pixels: a tile of 2048 is 20.48 world units wide, and y
        // -540 is 5.4 units below the middle.
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var far = Layer(w, root.Transform, "Background", SpriteNames.BackgroundFar, 1080, 0f, -10, new Color(0f, 0f, 0f, -0.45f));
        var s = far.AddComponent<Scrolling>();
        // The layer scrolls from 0 to -2048. At that point the second tile lies exactly where the
        // first began, so going back to the start changes nothing on screen.
        s.startingPosition = Vector3.Zero;
        s.endingPosition = -TileWidth;
        s.manager = gm;
        s.speed = 50f;

        var near = Layer(w, root.Transform, "NearBackground", SpriteNames.BackgroundNear, 240, -540f, -8, new Color(0f, 0f, 0f, -0.35f));
        // A child of the near strip, so it scrolls along without a Scrolling of its own. Its
        // height is relative to that strip: 1080 above -540 puts it at 540, along the top.
        var nearTop = Layer(w, near.Transform, "NearBackgroundTop", SpriteNames.BackgroundNear, 240, 1080f, -8, new Color(0f, 0f, 0f, -0.6f));
        nearTop.Transform.LocalPosition = new Vector3(TileWidth * 0.37f, 1080f, 0f);
        var n = near.AddComponent<Scrolling>();
        // Repeats the -540 given to Layer above. The two must agree, or the strip would change
        // height when it returns to its start.
        n.startingPosition = new Vector3(0f, -540f, 0f);
        n.endingPosition = -TileWidth;
        n.manager = gm;
        n.time = true;
        n.speed = 60f;
        return s;
    }

    /// <summary>
    /// Width of one tile in the root's pixels. The spacing of the tiles, the scroll distance and
    /// the 2048 pixel sprites in Layer must match: a larger value here alone would open a gap
    /// between tiles.
    /// </summary>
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
            // Undoes the root's 0.01, since 100 times 0.01 is 1, so the sprite keeps its normal
            // world size while its position stays in pixels.
            tile.Transform.LocalScale = new Vector3(100f, 100f, 1f);
            var r = tile.AddComponent<SpriteRenderer>();
            r.Sprite = Art(w, sprite, 2048, height, Palette.Tint);
            r.SortingOrder = order;
            // Invisible until the DropColo added next supplies a colour. The offset's negative
            // alpha then dims the layer: -0.45 leaves 0.55 of an opaque colour.
            r.Color = new Color(1f, 1f, 1f, 0f);
            var tint = tile.AddComponent<DropColo>();
            tint.coke = r;
            tint.Yuh = tintOffset;
        }
        // The parent of both tiles. Callers put Scrolling on it, so the pair moves as one.
        return o;
    }

    /// <summary>
    /// The root carries the body and the controller; the runner and the airplane are children of
    /// it, and the airplane starts hidden. Moving the root therefore moves whichever form is
    /// showing.
    /// </summary>
    private static PlayerController BuildRunner(World w, GameManager gm, Transform topPos, Transform bottomPos)
    {
        var root = w.CreateObject("Character");
        // Begins on the bottom lane, 6 units left of the place where he runs.
        root.Transform.Position = new Vector3(RunnerX - 6f, -EdgeY, 0f);
        root.Transform.LocalScale = new Vector3(FormScale, FormScale, 1f);
        // Kinematic from the start, so physics does not pull him off the lane before the
        // controller takes over.
        root.AddComponent<Body>().IsKinematic = true;

        var runner = w.CreateObject("Runner", root.Transform);
        // Both forms carry this tag, so a test for it holds whether he runs or flies.
        runner.Tag = "Player";
        var runnerSprite = runner.AddComponent<SpriteRenderer>();
        var defaultCharacter = Art(w, SpriteNames.Regular, 128, 128, Palette.Cyan, pixelsPerUnit: 19.2f);
        runnerSprite.Sprite = defaultCharacter;
        runnerSprite.SortingOrder = 5;
        var runnerCollider = runner.AddComponent<BoxCollider>();
        runnerCollider.IsTrigger = true;
        // Becomes 0.72 world units under the root's scale, against a sprite of 1 unit. That leaves
        // about 0.14 on each side where an obstacle may overlap the picture without a hit.
        runnerCollider.Size = new Vector2(4.8f, 4.8f);
        var animator = runner.AddComponent<Animator>();
        animator.Triggers["Top"] = FlipClip("Top", -1f);
        animator.Triggers["Bottom"] = FlipClip("Bottom", 1f);
        var endClip = new AnimationClip("End");
        // Shrinks the form from full size at time 0 to a fifth of it at time 1, with depth left at
        // 1.
        endClip.Scale.Add(new VectorKey(0f, Vector3.One));
        endClip.Scale.Add(new VectorKey(1f, new Vector3(0.2f, 0.2f, 1f)));
        animator.Triggers["End"] = endClip;

        var airplane = w.CreateObject("Airplane", root.Transform);
        airplane.Tag = "Player";
        var airplaneSprite = airplane.AddComponent<SpriteRenderer>();
        // 192 by 112 pixels at 19.2 per unit, times 0.15, gives an airplane of 1.5 by 0.875 world
        // units.
        var defaultAirplane = Art(w, SpriteNames.DefaultAirplane, 192, 112, Palette.Magenta, pixelsPerUnit: 19.2f);
        airplaneSprite.Sprite = defaultAirplane;
        airplaneSprite.SortingOrder = 5;
        // The equipped airplane skin, looked up when the airplane first shows.
        var skin = airplane.AddComponent<AirplaneSprite>();
        skin.coke = airplaneSprite;
        skin.defaultSprite = defaultAirplane;
        skin.once = true;
        var airplaneCollider = airplane.AddComponent<BoxCollider>();
        airplaneCollider.IsTrigger = true;
        // 0.96 by 0.6 world units once scaled, well inside the airplane's picture.
        airplaneCollider.Size = new Vector2(6.4f, 4f);
        // Switched off by itself as well as through the hidden airplane, so showing the airplane
        // does not make it collide; the collider has to be enabled too.
        airplaneCollider.Enabled = false;
        var boost = w.CreateObject("Boost", airplane.Transform);
        // Local units: -4 times 0.15 puts the exhaust 0.6 world units behind the airplane's
        // centre.
        boost.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
        var boostFx = ParticlePresets.Stream(boost, Art(w, SpriteNames.ParticlePuff, 64, 64, Palette.Tint, 64f), rate: 45f, lifetime: 0.45f,
            speedMin: 3f, speedMax: 5f, startSize: 0.35f, endSize: 0.8f, start: Palette.Yellow.WithAlpha(0.9f), end: Palette.Orange.WithAlpha(0f),
            direction: 180f, spread: 25f);
        boostFx.Emitting = false;
        airplane.SetActive(false);

        // Hangs on the root and not on the runner form, so hiding that form does not take the
        // trail away.
        var trail = w.CreateObject("Trail", root.Transform);
        trail.Transform.LocalPosition = new Vector3(-2.5f, 0f, 0f);
        var trailFx = ParticlePresets.Stream(trail, Art(w, SpriteNames.ParticleTrail, 64, 64, Palette.Tint, 64f), rate: 50f, lifetime: 0.5f,
            speedMin: 3f, speedMax: 4f, startSize: 0.3f, endSize: 0.05f, start: Palette.Cyan.WithAlpha(0.8f), end: Palette.Cyan.WithAlpha(0f),
            direction: 180f, spread: 8f);

        // Stands free in the world at the runner's x, so it stays centred in the corridor when he
        // changes lanes.
        var gradient = w.CreateObject("Gradient");
        gradient.Transform.Position = new Vector3(RunnerX, 0f, 0f);
        var gradientSprite = gradient.AddComponent<SpriteRenderer>();
        gradientSprite.Sprite = Art(w, SpriteNames.FlipGradient, 160, 680, Palette.Tint.WithAlpha(0.25f));
        gradientSprite.Color = Palette.Cyan.WithAlpha(0.7f);
        gradientSprite.Additive = true;
        gradient.SetActive(false);

        // A template, not a live object: the controller gets it as the effect to copy when a run
        // ends in a crash.
        var explosion = w.CreateTemplate("Explosion");
        ParticlePresets.Burst(explosion, Art(w, SpriteNames.ParticleShard, 64, 64, Palette.Tint, 64f), count: 60, lifetime: 0.9f,
            speedMin: 3f, speedMax: 10f, startSize: 0.4f, endSize: 0.1f, start: Color.White, end: Palette.Magenta.WithAlpha(0f), drag: 1.5f, spinMax: 720f);

        // Added once the forms, colliders and effects exist, so its references can be filled in
        // one go.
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
        // Leads from (-12, 0) to (-6, 0), on the middle line. The x values match the entry at the
        // start, but that one lies on the bottom lane.
        p.slideOutBegin = new Vector3(RunnerX - 6f, 0f, 0f);
        p.slideOutEnd = new Vector3(RunnerX, 0f, 0f);
        p.slideOutSpeed = 0.08f;
        p.rotationmultiplier = 4f;
        p.rotationUpperContraint = 5f;
        p.rotationLowerConstraint = -5f;
        p.playerSpriteAnimator = animator;
        p.boost = boostFx;
        return p;
    }

    /// <summary>
    /// A single key at time 0, so the pose is taken at once with no movement between. A yScale of
    /// -1 turns the runner upside down for the top edge, and 1 sets him upright again.
    /// </summary>
    private static AnimationClip FlipClip(string name, float yScale)
    {
        var clip = new AnimationClip(name);
        clip.Scale.Add(new VectorKey(0f, new Vector3(1f, yScale, 1f)));
        return clip;
    }

    /// <summary>
    /// The answer may be null, and callers pass it on as it is into a Sound or a component.
    /// </summary>
    private static AudioClip? Clip(World w, string name) => w.Assets.RequireClip(name, w.Services.Log);

    // Decor pieces stand on the outer side of the lines and swell on the bass.
    private static MiscManager BuildDecor(World w)
    {
        var up = Marker(w, "DecorUp", new Vector3(SpawnX, EdgeY + LineOffset, 0f));
        var down = Marker(w, "DecorDown", new Vector3(SpawnX, -EdgeY - LineOffset, 0f));
        // Turned half round, so what takes this marker's rotation points down, away from the
        // corridor, as the upper pieces point up.
        down.LocalRotation = 180f;
        var template = w.CreateTemplate("Decor");
        var move = template.AddComponent<Move>();
        move.speed = 4f;
        // The picture is a child, so the beat can resize it alone while the template's root
        // carries the movement.
        var thing = w.CreateObject("Thing", template.Transform);
        var r = thing.AddComponent<SpriteRenderer>();
        r.Sprite = Art(w, SpriteNames.Decor, 72, 72, Palette.Cyan);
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
        // MakeSpares reads this number too, so raising it also raises the copies made before the
        // run.
        misc.amount = 9;
        return misc;
    }
}
