/*
 * Carries a run from Awake through Restart, which resets the state and starts the playBeats
 * timeline kept in beatsRoutine, to one of its endings. A death enters at SlowDown, which stops
 * that timeline and picks the playtest, practice or normal ending; the normal one winds down in
 * slowDown, then Death banks the coins and counts up the results. Victory banks the coins and
 * loads scene 0, or goes back to the editor in a playtest. The flags canSpawn, countUp and
 * playerIsDead are shared with the per-frame clock and the timeline, so each ending sets them
 * before it waits.
 */
using FlipBeat.Engine;

namespace FlipBeat.Game;

// The run's lifecycle: start, death with its results, victory, pause, the screens' buttons and toggles.
public sealed partial class GameManager
{
    /// <summary>Host setting that starts levels in chart-recording mode (any non-empty value).</summary>
    public const string RecordChartSetting = "record-chart";

    /// <summary>
    /// Share of the remaining gap closed each frame, so the pace follows frames and not seconds:
    /// toward 100 the number goes 0, 7, 13.51.
    /// </summary>
    private const float CountUpEase = 0.07f;
    /// <summary>
    /// Slower than the numbers, because the bar ends the count-up: for a score of 100 it takes
    /// about 130 frames, and by then the texts have settled.
    /// </summary>
    private const float SliderEase = 0.04f;

    /// <summary>
    /// The running song timeline. It must be stopped before another is started, or the old one
    /// would still fire its drop in the new run.
    /// </summary>
    private SequenceHandle beatsRoutine;

    // How many of this run's coins are already in "Coins", so quitting does not bank them again.
    private int coinsBanked;

    // Space-key beat times go to their own list, never into the chart that is playing.
    private bool recordingChart;
    public List<Beat> recordedChart = new();

    protected override void Awake()
    {
        seconds = 0f;
        var store = Services.Store;
        if (musicToggle.IsAlive())
        {
            musicToggle.IsOn = store.GetString(SaveKeys.Music) == SaveKeys.On;
        }
        if (SFXToggle.IsAlive())
        {
            SFXToggle.IsOn = store.GetString(SaveKeys.SFX) == SaveKeys.On;
        }
        instance = this;
        recordingChart = Services.Setting(RecordChartSetting).Length > 0;
        if (recordingChart)
        {
            // The list itself is shared, not its contents at this moment: beats added in Update
            // show up there as long as recordedChart keeps the same list.
            Services.Get<ChartRecording>().Beats = recordedChart;
        }
        SetActive(Intro, true);
        Restart();
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a director that has since taken over in its
        // own Awake is not wiped out.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Resets the run in place, without loading the scene; Awake uses it for the first start and
    /// Respawn for a practice death with no checkpoint.
    /// </summary>
    public void Restart()
    {
        countUp = true;
        HideBanner();
        SetAll(dropGOs, false);
        SetAll(notDropGOs, true);
        beatsRoutine.Stop();
        SetActive(victoryGO, false);
        SetActive(deathGO, false);
        if (player.IsAlive())
        {
            player.Restart();
        }

        time = 0f;
        if (player.IsAlive())
        {
            player.coins = 0;
        }
        coinsBanked = 0;
        timeBetweenSpawns = 1.2f;
        if (background.IsAlive())
        {
            background.speed = 50f;
        }
        score = 0f;
        speed = startingSpeed;

        SetActive(speedUpGO, false);
        // Stays false until playBeats has waited for the song, so neither the score nor the chart
        // moves before then.
        canSpawn = false;
        playerIsDead = false;
        drop = false;
        chart.Rewind();
        shownScore = 0;
        if (scoreText.IsAlive())
        {
            scoreText.Value = NumberText.Of(0);
        }
        if (audioA.IsAlive())
        {
            audioA.Stop();
        }
        // Started after playerIsDead is cleared, since playBeats skips its waits and the drop
        // while that flag is set.
        beatsRoutine = StartSequence(playBeats());

        for (var i = 0; i < wallControllers.Count; i++)
        {
            if (wallControllers[i].IsAlive())
            {
                Destroy(wallControllers[i].GameObject);
            }
        }
        for (var i = 0; i < stars.Count; i++)
        {
            if (stars[i].IsAlive())
            {
                Destroy(stars[i].GameObject);
            }
        }
        if (dropParticle.IsAlive())
        {
            dropParticle.Emitting = false;
        }
        // Matches the reset score, so PulseScoreLabel sees no change and the label does not pulse
        // at the start.
        lastScore = Maths.RoundToInt(score);
    }

    /// <summary>
    /// Clearing countUp stops the chart's dispatch at once. A playtest is tested before practice,
    /// so a run with both flags set goes back to the editor.
    /// </summary>
    public void SlowDown()
    {
        countUp = false;
        beatsRoutine.Stop();
        if (playtest)
        {
            StartSequence(PlaytestDeath());
            return;
        }
        if (practice)
        {
            StartSequence(Respawn());
            return;
        }
        StartSequence(slowDown());
    }

    public IEnumerator<Wait> slowDown()
    {
        var volume = audioA.IsAlive() ? audioA.Volume : 0f;
        var pitch = audioA.IsAlive() ? audioA.Pitch : 1f;
        canSpawn = false;
        playerIsDead = true;
        // Runs on the local pitch and not the source's, which is held at 0 and would never get
        // below it. From pitch 1, at 0.5 a second, this takes about two seconds, with or without a
        // source.
        while (pitch >= 0f)
        {
            if (background.IsAlive())
            {
                // Taken off per frame: the starting 50 goes to 30, 10 and then 0.
                background.speed -= 20f;
                if (background.speed <= 0f)
                {
                    background.speed = 0f;
                }
            }
            var dt = Time.DeltaTime;
            volume -= 0.5f * dt;
            pitch -= 0.5f * dt;
            if (audioA.IsAlive())
            {
                // The source takes no negative volume or pitch; the wind-down ends at silence.
                audioA.Volume = MathF.Max(0f, volume);
                audioA.Pitch = MathF.Max(0f, pitch);
            }
            yield return Wait.NextFrame;
        }
        speed = 0f;
        // The main beats keep their place: only these three start over.
        chart.whichSpeedUp = chart.whichPipe = chart.whichBass = 0;
        playerIsDead = false;
        drop = false;
        if (audioA.IsAlive())
        {
            audioA.Stop();
        }
        yield return Wait.For(1.3f);
        StartSequence(Death());
    }

    public IEnumerator<Wait> Death()
    {
        Time.TimeScale = 1f;
        SetActive(pauseGO, false);
        DeathPlacement();
        playerIsDead = true;

        var store = Services.Store;
        var runCoins = player.IsAlive() ? player.coins : 0;
        var runStars = player.IsAlive() ? player.stars : 0;
        // Star score is paid out along with the coins, but coinsBanked takes only the coins,
        // because OnApplicationQuit compares it with player.coins. With 100 stored, 12 coins and a
        // star score of 3, the store gets 115 and coinsBanked 12.
        store.SetInt(SaveKeys.Coins, store.GetInt(SaveKeys.Coins) + runCoins + Maths.RoundToInt(starScore));
        coinsBanked = runCoins;

        SetActive(adPanel, false);
        beatsRoutine.Stop();
        SetActive(deathGO, true);

        if (score > store.GetInt(highscoreString))
        {
            store.SetInt(highscoreString, Maths.RoundToInt(score));
            SetActive(newRecordGO, true);
        }
        else
        {
            SetActive(newRecordGO, false);
        }

        // The bar's value drives the count-up; without a bar the results show at once.
        var bar = distanceSlider.IsAlive() ? distanceSlider : null;
        if (bar is not null)
        {
            bar.MaxValue = end;
            bar.Value = 0f;
        }
        float tempScore = 0f, tempCoins = 0f, tempStars = 0f;
        // Read back after the best was stored above, so a new record already shows here.
        SetText(deathRecordText, "Record: " + store.GetInt(highscoreString) + "m");

        // Easing closes only part of the gap each frame, so the loop stops within half a metre
        // instead of waiting for equality. A score under 0.5 skips it.
        while (bar is not null && bar.Value <= score - 0.5f)
        {
            tempScore = Maths.Lerp(tempScore, score, CountUpEase);
            tempCoins = Maths.Lerp(tempCoins, runCoins, CountUpEase);
            tempStars = Maths.Lerp(tempStars, runStars, CountUpEase);
            SetText(deathScoreText, NumberText.Metres(Maths.RoundToInt(tempScore)));
            SetText(deathCoinsText, NumberText.Of(Maths.RoundToInt(tempCoins)));
            SetText(deathStarText, NumberText.Of(Maths.RoundToInt(tempStars)));
            bar.Value = Maths.Lerp(bar.Value, score, SliderEase);
            yield return Wait.NextFrame;
        }
        // The eased numbers may round short of the totals, so the exact ones are written last.
        SetText(deathScoreText, NumberText.Metres(Maths.RoundToInt(score)));
        SetText(deathCoinsText, NumberText.Of(runCoins));
        SetText(deathStarText, NumberText.Of(runStars));
    }

    public void Victory()
    {
        if (playtest)
        {
            SetActive(victoryGO, true);
            StartSequence(PlaytestVictory());
            return;
        }
        if (practice)
        {
            SetActive(victoryGO, true);
            StartSequence(yeet());
            return;
        }
        var store = Services.Store;
        var runCoins = player.IsAlive() ? player.coins : 0;
        store.SetInt(SaveKeys.Coins, store.GetInt(SaveKeys.Coins) + runCoins);
        // Marks the coins as paid, so quitting during the wait before the scene change adds
        // nothing more.
        coinsBanked = runCoins;
        SetActive(victoryGO, true);
        StartSequence(yeet());
    }

    private IEnumerator<Wait> yeet() => Delayed<GameManager>.Call(3f, this, static g => g.World.LoadScene(0));

    public void PlayAgain() => World.LoadScene(World.ActiveSceneName);

    public void LoadMenu() => World.LoadSceneInBackground(0);

    public void Pause()
    {
        // The time scale doubles as the paused flag: a second call while paused changes nothing,
        // and CheckpointKey ignores its key too.
        if (Time.TimeScale != 1f)
        {
            return;
        }
        if (audioA.IsAlive())
        {
            audioA.Pause();
        }
        SetActive(pauseGO, true);
        SetText(pauseScoreText, NumberText.Metres(Maths.RoundToInt(score)));
        SetText(pauseCoinText, NumberText.Of(player.IsAlive() ? player.coins : 0));
        SetText(pauseStarText, NumberText.Of(player.IsAlive() ? player.stars : 0));
        if (pauseDistanceSlider.IsAlive())
        {
            pauseDistanceSlider.MaxValue = end;
            pauseDistanceSlider.Value = score;
        }
        Time.TimeScale = 0f;
    }

    public void UnPause()
    {
        if (audioA.IsAlive())
        {
            audioA.UnPause();
        }
        Time.TimeScale = 1f;
        SetActive(pauseGO, false);
    }

    public void SetSFX()
    {
        if (SFXToggle.IsAlive())
        {
            Services.Store.SetString(SaveKeys.SFX, SFXToggle.IsOn ? SaveKeys.On : SaveKeys.Off);
        }
    }

    /// <summary>
    /// FollowMusicSetting reads this key every frame, so the toggle changes the song's volume
    /// without any further call.
    /// </summary>
    public void SetMusic()
    {
        if (musicToggle.IsAlive())
        {
            Services.Store.SetString(SaveKeys.Music, musicToggle.IsOn ? SaveKeys.On : SaveKeys.Off);
        }
    }

    /// <summary>Opens a web address; anything but an absolute http or https address is refused.</summary>
    public void OpenLink(string link)
    {
        // A string that does not parse, or parses to another scheme such as file, ends in the log
        // and throws nothing.
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            Services.Browser.Open(uri.AbsoluteUri);
        }
        else
        {
            Services.Log.Write("not opening '" + link + "': only http and https addresses are opened");
        }
    }

    /// <summary>
    /// Turns the component straight back on, so disabling it is no way to halt the run; the flags
    /// and the time scale do that.
    /// </summary>
    protected override void OnDisable() => Enabled = true;

    protected override void OnApplicationQuit()
    {
        if (KeepsNothing)
        {
            return;
        }
        var runCoins = player.IsAlive() ? player.coins : 0;
        // Quitting mid-run with 12 coins banks 12; after Death or Victory has banked them the
        // difference is 0 and the store is left alone.
        var unbanked = runCoins - coinsBanked;
        if (unbanked > 0)
        {
            var store = Services.Store;
            store.SetInt(SaveKeys.Coins, store.GetInt(SaveKeys.Coins) + unbanked);
        }
    }

    /// <summary>
    /// Scene references are optional: a null or destroyed object is skipped, so callers need no
    /// check of their own.
    /// </summary>
    private static void SetActive(GameObject? o, bool value)
    {
        if (o.IsAlive())
        {
            o.SetActive(value);
        }
    }

    private static void SetAll(GameObject[] objects, bool value)
    {
        for (var i = 0; i < objects.Length; i++)
        {
            SetActive(objects[i], value);
        }
    }

    private static void SetText(Text? label, string value)
    {
        if (label.IsAlive())
        {
            label.Value = value;
        }
    }
}
