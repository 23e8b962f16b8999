/*
 * Plays a small game of one menu and one test level through a Harness, sending keys and stepping
 * frames, then checks which control has the focus and which page is shown. Game() registers the
 * two scenes, fills the store and opens the menu; the tests then reach the scene's parts through
 * the static MenuScene.Last, GameManager.instance and PlayerController.instance. Those hold
 * nothing useful until their scene is open, so a test opens or loads a scene and steps before
 * reading them. Input takes effect in a frame, hence the Step after each key.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;
using FlipBeat.Game.Scenes;

namespace FlipBeat.Game.Tests;

/// <summary>The menus, the pause screen and the results driven by keys alone, as a player without a mouse would.</summary>
public class MenuNavigationTests
{
    /// <summary>
    /// With named false the store stays empty, and the menu opens on the introduction as at a first
    /// start. The save has to be written before Open, because the menu chooses its first page from
    /// it.
    /// </summary>
    private static Harness Game(bool named = true)
    {
        // The entry takes its length from the same TestLevel.Setup() that builds the level, so the
        // two cannot drift apart.
        var levels = new[] { new MenuLevel("Test Level", TestLevel.Name, TestLevel.HighscoreKey, TestLevel.Setup().end, "easy") };
        var scenes = new SceneRegistry()
            .Add(MenuScene.SceneName, w => MenuScene.Build(w, levels))
            .Add(TestLevel.Name, w => GameScenes.BuildLevel(w, TestLevel.Setup()));
        var h = new Harness(scenes, MenuAssets.Create());
        if (named)
        {
            h.Store.SetString(SaveKeys.SavedName, "Keyboard");
            h.Store.SetString(SaveKeys.Music, SaveKeys.On);
            h.Store.SetString(SaveKeys.SFX, SaveKeys.On);
        }
        // Index 0 is the menu because it was added to the registry first.
        h.Open(0);
        h.Step(2);
        return h;
    }

    /// <summary>
    /// Looked up at each use and not kept in a local, so that after a reload the tests see the
    /// parts of the menu open now.
    /// </summary>
    private static MenuScene.Parts Parts => MenuScene.Last!;

    /// <summary>
    /// Gives "none" when no control has the focus or the focus is still hidden, so tests can
    /// compare plain names without a null check.
    /// </summary>
    private static string Focus(Harness h) => h.World.UI.FocusedControl?.GameObject.Name ?? "none";

    /// <summary>
    /// Gives each key a frame of its own, so the second key acts on the focus the first one left.
    /// Callers add another Step where a page has to open or close before they look.
    /// </summary>
    private static void Keys(Harness h, params Key[] keys)
    {
        foreach (var k in keys)
        {
            h.PressKey(k);
            h.Step();
        }
    }

    // Space as the window sends it: a key, and a press of the pointer from the keyboard, held a frame.
    private static void Space(Harness h)
    {
        h.PressKey(Key.Space);
        h.Press(new Vector2(960f, 540f), fromKeyboard: true);
        h.Step();
        h.Release();
        h.Step();
    }

    /// <summary>
    /// Climbs from the component's own object to the root, so a control on the page object itself
    /// counts too. It compares objects and not names, and a null parent ends the climb.
    /// </summary>
    private static bool Within(Component c, GameObject page)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == page)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void From_the_first_start_the_keys_alone_name_the_player_and_reach_the_level_select()
    {
        using var h = Game(named: false);
        Assert.True(Parts.Intro.ActiveSelf);
        // The first Enter only shows the focus on the button; it takes the second one to press it.
        Keys(h, Key.Enter);
        Assert.Equal("IntroNext", Focus(h));
        Keys(h, Key.Enter);
        Assert.False(Parts.Intro.ActiveSelf);
        Assert.Same(Parts.Menu.enterName, h.World.UI.Focused);

        h.Type("Key Rider");
        // Left and Right must stay with the text field here: if they moved the focus away, Enter
        // would not confirm the name.
        Keys(h, Key.Left, Key.Right, Key.Enter);
        h.Step(3);
        Assert.Equal("Key Rider", h.Store.GetString(SaveKeys.SavedName));
        Assert.False(Parts.NamePage.ActiveSelf);
        // A new scene starts with the focus hidden; the first key shows it on the page's main action.
        Assert.Equal("none", Focus(h));
        Keys(h, Key.Tab);
        Assert.Equal("PlayButton", Focus(h));

        // Opening the level select puts the focus on the level's play button, and Escape gives it
        // back to the button that opened the page.
        Keys(h, Key.Enter);
        h.Step();
        Assert.True(Parts.LevelSelect.ActiveSelf);
        Assert.Equal("Play Test Level", Focus(h));
        Keys(h, Key.Escape);
        h.Step();
        Assert.False(Parts.LevelSelect.ActiveSelf);
        Assert.Equal("PlayButton", Focus(h));
    }

    [Theory]
    [InlineData("ShopButton", "ShopPage")]
    [InlineData("ChallengesButton", "ChallengePage")]
    [InlineData("LeaderboardButton", "LeaderboardPage")]
    [InlineData("SettingsButton", "SettingsPage")]
    [InlineData("PlayButton", "LevelSelect")]
    public void Every_page_opens_by_a_key_keeps_the_focus_inside_and_closes_on_Escape(string button, string pageName)
    {
        using var h = Game();
        // Looked up while the page is still closed, since the world's list holds inactive objects
        // as well. Templates are skipped so that a pattern object of the same name is not taken
        // for the page.
        var page = h.World.Objects.First(o => o.Name == pageName && !o.IsTemplate);
        // Sets the focus directly, so the case does not depend on how the main page's buttons are
        // arranged.
        h.World.UI.FocusControl(Parts.Buttons[button]);
        Keys(h, Key.Enter);
        h.Step();
        Assert.True(page.ActiveSelf);
        var seen = new HashSet<string>();
        // Thirty moves, two Tabs and then a Down in turn, make 20 Tabs and 10 Downs. The focus is
        // checked before each move, so the control focused on opening is covered as well.
        for (var i = 0; i < 30; i++)
        {
            var focus = h.World.UI.FocusedControl;
            Assert.NotNull(focus);
            Assert.True(Within(focus, page), $"{focus.GameObject.Name} is not on {pageName}");
            seen.Add(focus.GameObject.Name);
            Keys(h, i % 3 == 2 ? Key.Down : Key.Tab);
        }
        // Staying inside the page is not enough: the moves must also come past its back button, or
        // a player with keys could not find the way out.
        Assert.Contains(seen, n => n.EndsWith("BackButton", StringComparison.Ordinal));
        Keys(h, Key.Escape);
        h.Step();
        Assert.False(page.ActiveSelf);
        Assert.Equal(button, Focus(h));
    }

    [Fact]
    public void In_the_shop_the_arrows_reach_a_skin_and_Escape_closes_its_card_before_the_page()
    {
        using var h = Game();
        Keys(h, Key.Tab);
        h.World.UI.FocusControl(Parts.Buttons["ShopButton"]);
        Keys(h, Key.Enter);
        h.Step();
        Keys(h, Key.Down);
        Assert.StartsWith("Tile ", Focus(h));
        Keys(h, Key.Right, Key.Enter);
        var card = Parts.Shop.see!;
        Assert.True(card.ActiveSelf);
        // Each Escape closes one layer: the card goes first and the shop page stays, then the next
        // one closes the page.
        Keys(h, Key.Escape);
        Assert.False(card.ActiveSelf);
        Assert.True(Parts.ShopPage.ActiveSelf);
        Keys(h, Key.Escape);
        Assert.False(Parts.ShopPage.ActiveSelf);
    }

    [Fact]
    public void The_pause_screen_and_the_results_go_by_keys_and_Space_still_flips_the_runner_in_play()
    {
        using var h = Game();
        Keys(h, Key.Tab);
        h.World.LoadScene(TestLevel.Name);
        // A load is not finished when LoadScene returns, so wait for both objects before touching
        // them.
        Assert.True(h.RunUntil(() => GameManager.instance.IsAlive() && PlayerController.instance.IsAlive(), 2f));
        h.RunSeconds(2.5f);
        var gm = GameManager.instance!;
        var runner = PlayerController.instance!;

        // In play nothing takes the focus, so Space taps as it always did.
        var y = runner.Transform.Position.Y;
        Space(h);
        // A flip shows as a change of sign in Y: a runner above zero must end at or below it, and
        // the other way round.
        Assert.NotEqual(y > 0f, runner.Transform.Position.Y > 0f);
        Assert.Equal("none", Focus(h));

        Keys(h, Key.Escape);
        Assert.Equal(0f, h.World.Time.TimeScale);
        // Frames still run at time scale 0, which is what lets the pause screen take the focus and
        // answer keys.
        h.Step();
        // Space played the run, so the keys are in use: the pause screen shows its focus at once.
        Assert.Equal("ResumeButton", Focus(h));
        Keys(h, Key.Left);
        Assert.Equal("PauseReplayButton", Focus(h));
        Keys(h, Key.Up);
        Assert.Equal("SFXToggle", Focus(h));
        // Compared with its own earlier value, so the check holds whichever way the toggle starts.
        var sound = gm.SFXToggle!.IsOn;
        Keys(h, Key.Enter);
        Assert.NotEqual(sound, gm.SFXToggle.IsOn);
        Keys(h, Key.Down, Key.Right);
        Assert.Equal("ResumeButton", Focus(h));

        // Space on RESUME resumes, and the same press does not also flip the runner.
        y = runner.Transform.Position.Y;
        Space(h);
        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.Equal(y > 0f, runner.Transform.Position.Y > 0f);

        // Escape opens the pause screen and closes it again.
        Keys(h, Key.Escape);
        h.Step();
        Keys(h, Key.Escape);
        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.False(gm.pauseGO!.ActiveSelf);

        // Puts the run into its ended state by hand, without waiting for a wall; the results take
        // the focus in the following frames.
        runner.dead = true;
        gm.deathGO!.SetActive(true);
        h.Step(2);
        Assert.Equal("PlayAgainButton", Focus(h));
        Keys(h, Key.Escape);
        Assert.True(h.RunUntil(() => h.World.ActiveSceneName == MenuScene.SceneName, 3f));
    }

    [Fact]
    public void On_the_results_Space_plays_again_wherever_the_focus_is_and_Enter_presses_the_focused_button()
    {
        using var h = Game();
        h.World.LoadScene(TestLevel.Name);
        // The first death leaves by Space and replays the level; the second, in the replayed run,
        // leaves by Enter to the menu.
        for (var death = 0; death < 2; death++)
        {
            Assert.True(h.RunUntil(() => GameManager.instance.IsAlive() && PlayerController.instance.IsAlive(), 2f));
            h.RunSeconds(1.5f);
            var gm = GameManager.instance!;
            PlayerController.instance!.dead = true;
            gm.deathGO!.SetActive(true);
            h.Step(2);
            // The focus is moved off the play again button on purpose: with it on the menu button,
            // Space and Enter must lead to different scenes.
            Keys(h, Key.Tab, Key.Left);
            Assert.Equal("DeathMenuButton", Focus(h));
            if (death == 0)
            {
                Space(h);
                // A replay loads a scene of the same name, so only a changed GameManager shows
                // that it happened.
                Assert.True(h.RunUntil(() => GameManager.instance != gm, 2f));
                Assert.Equal(TestLevel.Name, h.World.ActiveSceneName);
            }
            else
            {
                Keys(h, Key.Enter);
                Assert.True(h.RunUntil(() => h.World.ActiveSceneName == MenuScene.SceneName, 3f));
            }
        }
    }

    [Fact]
    public void A_key_bound_on_the_controls_page_becomes_the_tap_key_and_Escape_while_waiting_keeps_the_old_one()
    {
        using var h = Game();
        h.Click(Parts.Buttons["SettingsButton"].GameObject);
        h.Click(Parts.Buttons["ControlsButton"].GameObject);
        var controls = h.World.Objects.First(o => o.Name == "ControlsPage");
        Assert.True(controls.ActiveSelf);
        h.World.UI.FocusControl(Parts.Buttons["TapKeyChange"]);

        Keys(h, Key.Enter);
        var row = Parts.Buttons["TapKeyChange"].Transform.Parent!.GameObject.GetComponent<KeyBindRow>()!;
        Assert.Equal(KeyBindRow.Waiting, row.valueText!.Value);
        // Escape while waiting leaves the key and the page as they were; Escape after goes back.
        Keys(h, Key.Escape);
        Assert.True(controls.ActiveSelf);
        Assert.Equal("SPACE / UP / W", row.valueText.Value);
        Assert.Equal(InputState.DefaultPointerKeys, h.World.Input.PointerKeys);

        // The arrows, which move the focus otherwise, bind like any key; P is the pause key's and is passed over.
        Keys(h, Key.Enter, Key.P, Key.Left);
        // One choice in three forms: the store keeps the key's name, the input a bit mask, and the
        // row shows the name in capitals.
        Assert.Equal("Left", h.Store.GetString(SaveKeys.TapKey));
        Assert.Equal(InputState.Bit(Key.Left), h.World.Input.PointerKeys);
        Assert.Equal("LEFT", row.valueText.Value);

        h.World.UI.FocusControl(Parts.Buttons["PauseKeyChange"]);
        Keys(h, Key.Enter, Key.Q);
        Assert.Equal("Q", h.Store.GetString(SaveKeys.PauseKey));

        // The next scene applies what is saved: Q pauses the run, P no longer does.
        h.World.LoadScene(TestLevel.Name);
        Assert.True(h.RunUntil(() => GameManager.instance.IsAlive(), 2f));
        h.RunSeconds(2.5f);
        Assert.Equal(InputState.Bit(Key.Left), h.World.Input.PointerKeys);
        Keys(h, Key.P);
        Assert.Equal(1f, h.World.Time.TimeScale);
        Keys(h, Key.Q);
        Assert.Equal(0f, h.World.Time.TimeScale);
    }

    /// <summary>
    /// Saved text counts only when it names a key that may be bound. "Digit7" is accepted and shown
    /// as "7", while a bare "7" for the pause key falls back to P and "Escape" for the tap key
    /// falls back to the default set.
    /// </summary>
    [Theory]
    [InlineData("", "", Key.P, "SPACE / UP / W")]
    [InlineData("X", "LeftShift", Key.LeftShift, "X")]
    [InlineData("Escape", "7", Key.P, "SPACE / UP / W")]
    [InlineData("Digit7", "Pause", Key.P, "7")]
    public void Saved_bindings_are_read_back_and_what_cannot_be_bound_means_the_default(string tap, string pause, Key pauseKey, string tapShown)
    {
        using var h = Game();
        h.Store.SetString(SaveKeys.TapKey, tap);
        h.Store.SetString(SaveKeys.PauseKey, pause);
        // The menu was opened before these values were stored, so they have to be applied by hand.
        KeyBindings.Apply(h.World);
        Assert.Equal(pauseKey, h.World.Services.Get<BoundKeys>().Pause);
        Assert.Equal(tapShown, KeyBindings.Name(KeyBindings.Current(h.Store, SaveKeys.TapKey)));
        // Escape is refused for a new binding too, and Bind says so by returning false.
        Assert.False(KeyBindings.Bind(h.World, SaveKeys.TapKey, Key.Escape));
    }
}
