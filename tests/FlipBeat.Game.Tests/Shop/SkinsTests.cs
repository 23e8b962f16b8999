/*
 * Checks how the equipped runner and airplane skins travel from the saved store through the Skins
 * holder to the menu's runner, previews and planes. A test builds its views through the fixture's
 * callback, writes saved names if it needs them, opens the menu and steps the world. The saved
 * names are read while the menu opens, so they must be in the store before Open. The views pick up
 * a change when the world steps, so each assertion on a view's sprite after a change comes after a
 * step.
 */
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

public class SkinsTests
{
    /// <summary>
    /// Returns the fixture unopened, so a caller can still write to the store before Open. Regular
    /// and Jet are the sprites added here, and any other saved name, such as Gone, depends on what
    /// the fixture itself holds.
    /// </summary>
    private static MenuFixture WithViews(Action<World, MenuFixture> views)
    {
        var f = new MenuFixture(extra: views);
        f.Assets.Add(new Sprite("Regular", 8, 8));
        f.Assets.Add(new Sprite("Jet", 8, 8));
        return f;
    }

    /// <summary>
    /// Puts the renderer and the player on one object and gives the player its own fallback, so a
    /// test can tell by reference whether the fallback or a loaded skin is shown.
    /// </summary>
    private static MenuPlayer DemoRunner(World w, Sprite fallback)
    {
        var o = w.CreateObject("DemoRunner");
        var runner = o.AddComponent<MenuPlayer>();
        runner.sprite = o.AddComponent<SpriteRenderer>();
        runner.defaultSprite = fallback;
        return runner;
    }

    [Fact]
    public void First_launch_stores_the_first_skins_and_every_view_shows_its_default()
    {
        var runnerDefault = new Sprite("RunnerDefault", 8, 8);
        var previewDefault = new Sprite("PreviewDefault", 8, 8);
        MenuPlayer? runner = null;
        SkinImage? preview = null;
        AirplaneSprite? plane = null;
        using var f = WithViews((w, _) =>
        {
            runner = DemoRunner(w, runnerDefault);
            var p = w.CreateObject("Preview");
            preview = p.AddComponent<SkinImage>();
            preview.img = p.AddComponent<Image>();
            preview.defaultImg = previewDefault;
            var a = w.CreateObject("Plane");
            plane = a.AddComponent<AirplaneSprite>();
            plane.coke = a.AddComponent<SpriteRenderer>();
            plane.defaultSprite = new Sprite("PlaneDefault", 8, 8);
        }).Open();
        f.H.Step(2);

        Assert.Equal("Regular", f.H.Store.GetString("EquipedSkin"));
        Assert.Equal("Airplane0", f.H.Store.GetString("EquipedAirplane"));
        // The name Regular is stored on first launch, yet no runner sprite is held, which is why
        // the runner and the preview fall back to their own defaults. The airplane differs: the
        // holder has the fixture's default, so the plane shows that and not its own PlaneDefault.
        Assert.Null(Skins.instance!.player);
        Assert.Same(f.DefaultAirplane, Skins.instance.airplane);
        Assert.Same(runnerDefault, runner!.sprite!.Sprite);
        Assert.Same(previewDefault, preview!.img!.Sprite);
        Assert.Same(f.DefaultAirplane, plane!.coke!.Sprite);
    }

    [Fact]
    public void Second_launch_shows_the_stored_runner_skin_loaded_by_name()
    {
        MenuPlayer? runner = null;
        using var f = WithViews((w, _) => runner = DemoRunner(w, new Sprite("RunnerDefault", 8, 8)));
        // Both names have assets here, so after Open the holder carries loaded sprites and the
        // runner's fallback is not used.
        f.H.Store.SetString("EquipedSkin", "Regular");
        f.H.Store.SetString("EquipedAirplane", "Jet");
        f.Open();
        f.H.Step();
        Assert.Equal("Regular", Skins.instance!.player!.Name);
        Assert.Equal("Jet", Skins.instance.airplane!.Name);
        Assert.Same(f.Assets.LoadSprite("Regular"), runner!.sprite!.Sprite);
    }

    [Fact]
    public void A_stored_skin_without_an_asset_leaves_the_holder_without_it()
    {
        MenuPlayer? runner = null;
        var fallback = new Sprite("RunnerDefault", 8, 8);
        using var f = WithViews((w, _) => runner = DemoRunner(w, fallback));
        f.H.Store.SetString("EquipedSkin", "Gone");
        f.Open();
        f.H.Step();
        // The lookup of Gone finds nothing, so the holder stays null and the runner shows its
        // fallback, as if no skin had been loaded.
        Assert.Null(Skins.instance!.player);
        Assert.Same(fallback, runner!.sprite!.Sprite);
    }

    [Fact]
    public void A_preview_with_both_targets_updates_only_its_image_and_follows_on_each_physics_step()
    {
        SkinImage? preview = null;
        var keep = new Sprite("Keep", 8, 8);
        using var f = WithViews((w, _) =>
        {
            var p = w.CreateObject("Preview");
            preview = p.AddComponent<SkinImage>();
            preview.img = p.AddComponent<Image>();
            preview.spritey = p.AddComponent<SpriteRenderer>();
            // This sprite is a marker: it must survive both the opening and the later skin change,
            // because the image takes precedence when both targets are set.
            preview.spritey.Sprite = keep;
        }).Open();
        f.H.Step(2);
        var jet = f.Assets.LoadSprite("Jet")!;
        Skins.instance!.SetSkin(jet);
        f.H.Step(2);
        Assert.Same(jet, preview!.img!.Sprite);
        Assert.Same(keep, preview.spritey!.Sprite);
    }

    [Fact]
    public void An_airplane_image_keeps_its_picture_while_no_airplane_skin_is_held()
    {
        var picture = new Sprite("Picture", 8, 8);
        using var h = new Harness();
        AirplaneSprite? plane = null;
        h.Build(w =>
        {
            var o = w.CreateObject("Plane");
            plane = o.AddComponent<AirplaneSprite>();
            plane.img = o.AddComponent<Image>();
            plane.img.Sprite = picture;
            plane.once = true;
        });
        // With no holder at all, neither the step nor a direct Check may replace or clear the
        // picture.
        Skins.instance = null;
        h.Step();
        plane!.Check();
        Assert.Same(picture, plane.img!.Sprite);
    }

    [Fact]
    public void A_new_airplane_reaches_the_views_that_follow_the_holder_on_the_next_physics_step()
    {
        AirplaneSprite? follower = null;
        AirplaneSprite? once = null;
        using var f = WithViews((w, _) =>
        {
            var a = w.CreateObject("Follower");
            follower = a.AddComponent<AirplaneSprite>();
            follower.coke = a.AddComponent<SpriteRenderer>();
            var b = w.CreateObject("Once");
            once = b.AddComponent<AirplaneSprite>();
            once.coke = b.AddComponent<SpriteRenderer>();
            once.once = true;
        }).Open();
        f.H.Step(2);
        var jet = f.Assets.LoadSprite("Jet")!;
        Skins.instance!.SetAirplane(jet);
        // SetAirplane only changes the holder, so before a step the follower still shows the old
        // sprite. After the steps the follower has Jet, while the view marked once keeps what it
        // took at the start.
        Assert.Same(f.DefaultAirplane, follower!.coke!.Sprite);
        f.H.Step(2);
        Assert.Same(jet, follower.coke.Sprite);
        Assert.Same(f.DefaultAirplane, once!.coke!.Sprite);
    }
}
