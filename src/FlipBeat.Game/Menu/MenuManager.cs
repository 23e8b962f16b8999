/*
 * Sets up the page in Awake in an order that matters: toggles are read, left-over banners hidden
 * and first-run defaults written before the coins, the stars and the music setting are used. After
 * that, Update starts a wall sequence whenever canSpawn is true and refreshes the frame rate
 * label. The public methods write settings to the store, switch to the level select, or open a
 * level through a fade-out that runs beside a delayed scene load. The wall sequence and Update
 * take turns through canSpawn, and both fades pull on the volume of the same menuMusic.
 */
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// Runs the menu scene: fills the main page from the save store, prepares the first run, makes sure the
/// skin holder exists, fades the music, sends decorative walls past the demo runner and opens levels.
/// </summary>
public sealed partial class MenuManager : Behaviour
{
    public const string GameName = "FlipBeat";

    /// <summary>The skin holder's copy is found by this name on later openings of the menu.</summary>
    public const string SkinHolderName = "SkinInstance(Clone)";

    public const int FirstRunCoins = 123;
    public const int FirstRunStars = 1;

    private const float MusicVolume = 0.75f;
    private const float FadeInStep = 0.06f;
    private const float FadeOutStep = 0.05f;
    private const float LevelOpenDelay = 1f;

    private static readonly ClassWide<MenuManager> s_instance = new();

    public static MenuManager? instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>
    /// Wait between one wall and the next; WallSpawn reads it at each step, so a change takes
    /// effect from the next wall.
    /// </summary>
    public float randomTime;
    public GameObject? wallGO;
    public Transform? upperWallPoint;
    public Transform? bottomWallPoint;
    public GameObject? loadingScreen;
    /// <summary>
    /// True when the next Update may start a wall. WallSpawn clears it on its first step and sets
    /// it again on its second, which keeps one wall per wait.
    /// </summary>
    public bool canSpawn = true;
    public GameObject? shop;
    public GameObject? intro;
    public GameObject? skinGO;
    public GameObject? setupGO;
    public Text? copyrightText;
    public Text? starText;
    public Text? fpsText;
    public AudioSource? menuMusic;
    public Toggle? musicToggle;
    public Toggle? SFXToggle;
    public GameObject? purchasedGO;
    public Text? purchasedText;
    public Image? purchasedIMG;
    public Text? commentText;
    public BannerHandle? banner;
    public List<GameObject> objectsHideWhenSelect = new();
    public GameObject? levelSelect;
    public InputField? enterName;
    public Text? nameText;
    /// <summary>
    /// Balance in memory, loaded once in Awake. Nothing reads it from the store again while the
    /// menu is open, so code that writes the stored coins must decide whether to change this too.
    /// </summary>
    public int coins;

    /// <summary>
    /// Number last written to fpsText. The start value matches no real reading, so the first one is
    /// always written.
    /// </summary>
    [NotCopied]
    private int _shownFps = int.MinValue;

    protected override void Awake()
    {
        var store = Services.Store;
        if (commentText is not null)
        {
            commentText.Value = "";
        }
        if (nameText is not null)
        {
            nameText.Value = store.GetString(SaveKeys.SavedName);
        }
        levelSelect?.SetActive(false);
        if (copyrightText is not null)
        {
            copyrightText.Value = $"© {Time.LocalNow.Year} {GameName}";
        }
        Time.TimeScale = 1f;

        // The toggles show the settings as they were before this opening's first-run defaults.
        if (musicToggle is not null)
        {
            musicToggle.IsOn = store.GetString(SaveKeys.Music) == SaveKeys.On;
        }
        if (SFXToggle is not null)
        {
            SFXToggle.IsOn = store.GetString(SaveKeys.SFX) == SaveKeys.On;
        }

        HideDeathBanner();
        EnsureSkinHolder();
        ApplyFirstRun();

        // Read after ApplyFirstRun, so a first run starts with FirstRunCoins in memory as well as
        // in the store.
        coins = store.GetInt(SaveKeys.Coins);
        shop?.SetActive(false);
        instance = this;
        loadingScreen?.SetActive(false);
        if (starText is not null)
        {
            starText.Value = store.GetInt(SaveKeys.Stars).ToString();
        }
        // Started after ApplyFirstRun because FadeIn looks up the stored music setting, which a
        // first run has just set to on.
        StartSequence(FadeIn());
    }

    protected override void OnDestroy()
    {
        // Cleared only if it still points here: another menu may have set itself as instance
        // before this one is destroyed, and must keep it.
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        Time.VSyncCount = 0;
    }

    protected override void Update()
    {
        if (canSpawn)
        {
            StartSequence(SpawnWall());
        }
        ShowFps();
    }

    private void EnsureSkinHolder()
    {
        // One holder is enough, so a copy found by name is kept and no second one is made.
        if (skinGO is null || World.Find(SkinHolderName) is not null)
        {
            return;
        }
        var holder = Instantiate(skinGO, Transform.Position, 0f);
        // The check above searches for exactly this name; a copy called anything else would not be
        // found and the next opening would add another.
        holder.Name = SkinHolderName;
    }

    /// <summary>Until a name is entered every opening is a first run: the defaults are set again, not added.</summary>
    private void ApplyFirstRun()
    {
        var store = Services.Store;
        var firstRun = store.GetString(SaveKeys.SavedName) == "";
        if (firstRun)
        {
            store.SetString(SaveKeys.SFX, SaveKeys.On);
            store.SetString(SaveKeys.Music, SaveKeys.On);
            store.SetInt(SaveKeys.Coins, FirstRunCoins);
            store.SetInt(SaveKeys.Stars, FirstRunStars);
        }
        intro?.SetActive(firstRun);
        setupGO?.SetActive(firstRun);
    }

    private void ShowFps()
    {
        var dt = Time.DeltaTime;
        // A step of no length gives no rate, and 1 / dt below would divide by zero.
        if (fpsText is null || dt <= 0f)
        {
            return;
        }
        var shown = DisplaySettings.ShowsFps(Services.Store);
        if (fpsText.GameObject.ActiveSelf != shown)
        {
            fpsText.GameObject.SetActive(shown);
        }
        // The frames the window shows when the host says, as they need not be the world's steps.
        var fps = Time.FramesShownPerSecond > 0 ? Time.FramesShownPerSecond : Maths.RoundToInt(1f / dt);
        // The text is made only when the whole number changes, not each frame. With no count from
        // the host, a step of 0.02 gives 50.
        if (fps != _shownFps)
        {
            _shownFps = fps;
            fpsText.Value = NumberText.Fps(fps);
        }
    }

    private IEnumerator<Wait> SpawnWall() => WallSpawn.Rent(this);

    /// <summary>The steps of <see cref="SpawnWall"/>: a wall, then a wait of randomTime; one per wall, so pooled.</summary>
    private sealed class WallSpawn : PooledRoutine<WallSpawn>
    {
        private MenuManager? _menu;
        private bool _waited;

        public static WallSpawn Rent(MenuManager menu)
        {
            var spawn = Rent();
            spawn._menu = menu;
            // A pooled object comes back with _waited still true from its last use, as Clear
            // resets only _menu. Without this line it would end at once and place no wall.
            spawn._waited = false;
            return spawn;
        }

        protected override bool Step(out Wait wait)
        {
            var m = _menu!;
            // Set before the branches because an out parameter needs a value on each path,
            // including the last step, which returns false.
            wait = Wait.For(m.randomTime);
            if (_waited)
            {
                m.canSpawn = true;
                return false;
            }
            m.canSpawn = false;
            // A draw of 1 takes the upper point, otherwise the bottom one. If the point or the
            // wall is missing, nothing is placed, but the wait still runs and canSpawn still comes
            // back.
            var point = m.Services.Random.Range(0, 2) == 1 ? m.upperWallPoint : m.bottomWallPoint;
            if (m.wallGO is not null && point is not null)
            {
                m.Instantiate(m.wallGO, point.Position, point.Rotation);
            }
            _waited = true;
            return true;
        }

        protected override void Clear() => _menu = null;
    }

    /// <summary>Eases toward full volume for as long as the menu is open; never quite arrives.</summary>
    private IEnumerator<Wait> FadeIn()
    {
        var music = menuMusic;
        if (music is null)
        {
            yield break;
        }
        // Silenced before Play so the music does not start at its old volume. The loop below runs
        // even when music is off, so a later SetMusic plays at the volume reached by then.
        music.Volume = 0f;
        if (Services.Store.GetString(SaveKeys.Music) == SaveKeys.On)
        {
            music.Play();
        }
        else
        {
            music.Stop();
        }
        while (music.Volume <= MusicVolume)
        {
            // Each frame closes 6% of the gap to 0.75: 0, then 0.045, then about 0.087. The steps
            // count frames, so the fade's speed follows the frame rate.
            music.Volume = Maths.Lerp(music.Volume, MusicVolume, FadeInStep);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Pulls against the still running fade-in, so the music settles near 0.4 rather than silence.</summary>
    private IEnumerator<Wait> FadeOut()
    {
        var music = menuMusic;
        if (music is null)
        {
            yield break;
        }
        while (music.Volume >= 0f)
        {
            // Keeps 95% of the volume each frame. With the fade-in's step v becomes 0.95 × (0.94v
            // + 0.045), which stands still at about 0.4. The volume does not drop below zero, so
            // the loop does not end by itself.
            music.Volume = Maths.Lerp(music.Volume, 0f, FadeOutStep);
            yield return Wait.NextFrame;
        }
    }

    public void GameStart()
    {
        foreach (var o in objectsHideWhenSelect)
        {
            if (o.IsAlive())
            {
                o.SetActive(false);
            }
        }
        // Shown after the loop, so it ends up visible even if it is also in the list of objects to
        // hide.
        levelSelect?.SetActive(true);
    }

    public void SetSFX() =>
        Services.Store.SetString(SaveKeys.SFX, SFXToggle is { IsOn: true } ? SaveKeys.On : SaveKeys.Off);

    public void SetMusic()
    {
        var store = Services.Store;
        store.SetString(SaveKeys.Music, musicToggle is { IsOn: true } ? SaveKeys.On : SaveKeys.Off);
        if (store.GetString(SaveKeys.Music) == SaveKeys.On)
        {
            menuMusic?.Play();
        }
        else
        {
            menuMusic?.Stop();
        }
    }

    /// <summary>Only web addresses are handed to the browser.</summary>
    public void OpenLink(string link)
    {
        // The text must parse as an absolute address, so a bare host name with no scheme is
        // refused, and so is a file path, whose scheme is neither http nor https.
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            Services.Browser.Open(uri.AbsoluteUri);
        }
        else
        {
            Services.Log.Write($"not a web address, not opened: '{link}'");
        }
    }

    public void PlayLevel(string levelName)
    {
        // Both sequences run side by side: the fade has LevelOpenDelay to lower the music before
        // playLevelA loads the scene, and the load does not wait for the fade to finish.
        StartSequence(FadeOut());
        StartSequence(playLevelA(levelName));
    }

    public IEnumerator<Wait> playLevelA(string levelName)
    {
        yield return Wait.For(LevelOpenDelay);
        World.LoadScene(levelName);
    }
}
