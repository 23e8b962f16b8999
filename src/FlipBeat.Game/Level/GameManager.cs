/*
 * Holds the shared state of one run: the chart lists and cursors, the clock, the speed and spawn
 * timing, the score, and the scene objects that other behaviours show or hide. The runner, the
 * pause keys and the hints reach it through a manager reference or the static instance and use its
 * fields directly. Influence runs both ways: the drop flag makes the runner change form, while the
 * runner zeroes speed when it dies and adds to starScore on star contacts.
 */
using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>The level director: owns the run, its song clock, the beat chart and the distance.</summary>
public sealed partial class GameManager : Behaviour
{
    private static readonly ClassWide<GameManager> s_instance = new();

    public static GameManager? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public MiscManager? misc;
    public List<Beat> beats = new();
    public List<Beat> speedUp = new();
    public List<Beat> spawnPipes = new();
    public List<Beat> bass = new();
    public List<Beat> coins = new();
    public Text? scoreText;
    public Text? pauseStarText;
    public Text? pauseCoinText;
    /// <summary>
    /// Store key for this level's record; the runner's pull toward the portal writes end under it
    /// unless the run keeps nothing.
    /// </summary>
    public string highscoreString = "";
    public Toggle? SFXToggle;
    public Toggle? musicToggle;
    public GameObject? wallGO;
    public GameObject? weirdWallGO;
    public GameObject? starGO;
    public GameObject? coinGO;
    public GameObject? speedUpGO;
    public GameObject? Intro;
    public GameObject? newRecordGO;
    public GameObject? adPanel;
    public ColorBeat? colorBeat;
    public GameObject? smasherGO;
    /// <summary>
    /// With time stopped, PauseKeys resumes only if this is active, after closing the pages opened
    /// over it.
    /// </summary>
    public GameObject? pauseGO;
    public Transform? upperWallPoint;
    public Transform? upperStarPoint;
    public Transform? bottomWallPoint;
    public Transform? bottomStarPoint;
    public Transform? lowerSmasher;
    public Transform? upperSmasher;
    public Transform? canvas;
    public List<WallController> wallControllers = new();
    public List<Star> stars = new();
    public AudioClip? song;
    public PlayerController? player;
    // The chart's cursors: whichBeat, whichSpeedUp, whichPipe, whichBass.
    private readonly ChartCursor chart = new();
    private bool canSpawn = true;
    private bool playerIsDead;
    public float waitSongTime;
    public float beatOffset;
    public float pipeOffset;
    public float bassOffset;
    public float speed;
    public float dropSpeed;
    public float dropTimeBetweenSpawns;
    /// <summary>
    /// While true, the runner takes the airplane form on its next Update and Switch refuses to
    /// flip; back at false, a living runner returns to its edge.
    /// </summary>
    public bool drop;
    public ParticleEmitter? dropParticle;
    public GameObject[] dropGOs = Array.Empty<GameObject>();
    public GameObject[] notDropGOs = Array.Empty<GameObject>();
    public float timeBetweenSpawns;
    public float timeBetweenSpawnLimit;
    /// <summary>
    /// Rounded to a whole number when the runner sends it to the leaderboard.
    /// </summary>
    public float score;
    public float dropTime;
    public AudioSource? audioA;
    public Scrolling? background;
    private float time;
    public GameObject? deathGO;
    public GameObject? portalGO;
    public GameObject? victoryGO;
    public Text? deathScoreText;
    public Text? deathCoinsText;
    public Text? deathRecordText;
    public Text? deathStarText;
    public Text? pauseScoreText;
    public Slider? distanceSlider;
    public Slider? pauseDistanceSlider;
    public int end = 170;
    private BannerHandle? banner;
    private static readonly ClassWide<BannerHandle> s_bun = new();

    public static BannerHandle? bun { get => s_bun.Value; set => s_bun.Value = value; }

    /// <summary>
    /// The list is made on the first read of shownBanners, so callers get an empty list and not
    /// null.
    /// </summary>
    private static readonly ClassWide<List<BannerHandle>> s_shownBanners = new();

    /// <summary>Every banner the levels have put up in this run of the application, not only the last.</summary>
    public static List<BannerHandle> shownBanners => s_shownBanners.Value ??= new();
    public float playerFlyEnd = 45f;
    public float endDropSpeed;
    public float endDropTimeBetweenSpawns;
    public bool countUp;
    private int lastScore;
    public float starScore;
    public float seconds;
    public float startingSpeed = 4f;

    /// <summary>The director's clock, against which the chart's times are cued.</summary>
    public float ChartTime => time;
}
