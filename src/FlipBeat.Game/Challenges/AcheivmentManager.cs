using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// Tests the challenges against the saved progress (and, in a level, the current run) every few seconds,
/// for the rest of the application's run; a challenge met for the first time is recorded, announced and paid.
/// </summary>
public sealed class AcheivmentManager : Behaviour, IShowsSprites
{
    public const string LogSeparator = " | ";

    private static readonly ClassWide<AcheivmentManager> s_instance = new();

    public static AcheivmentManager? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public List<Achievement> achievments = new();
    public GameObject? go;
    public Text? titleText;
    public Text? bodyText;
    public Text? wonText;
    public Image? wonImage;
    public GameObject? challenge;
    public Transform? challengeParent;
    public UIRect? transformParent;
    public int addEachChallenge;
    public float checkTime;
    private bool canCheck = true;
    private readonly List<Sprite> _prizes = new();

    /// <summary>The prizes' pictures, any of which the announcement may show mid-run.</summary>
    public IReadOnlyList<Sprite> SpritesShown
    {
        get
        {
            _prizes.Clear();
            foreach (var a in achievments)
            {
                if (a.wonImage is { } prize && !_prizes.Contains(prize))
                {
                    _prizes.Add(prize);
                }
            }
            return _prizes;
        }
    }

    protected override void Awake()
    {
        instance = this;
        World.KeepAlive(GameObject);
        CheckChallenge();
        DoChallenge();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void FixedUpdate()
    {
        if (canCheck)
        {
            StartSequence(Checking.Rent(this));
        }
    }

    /// <summary>One pass, then a wait of checkTime before the next may start; started every few seconds, so pooled.</summary>
    private sealed class Checking : PooledRoutine<Checking>
    {
        private AcheivmentManager? _manager;
        private bool _waited;

        public static Checking Rent(AcheivmentManager manager)
        {
            var checking = Rent();
            checking._manager = manager;
            checking._waited = false;
            return checking;
        }

        protected override bool Step(out Wait wait)
        {
            var m = _manager!;
            wait = Wait.For(m.checkTime);
            if (_waited)
            {
                m.canCheck = true;
                return false;
            }
            m.canCheck = false;
            m.CheckChallenge();
            _waited = true;
            return true;
        }

        protected override void Clear() => _manager = null;
    }

    /// <summary>One pass: hides the popup, then completes every challenge that is met, in list order.</summary>
    public void CheckChallenge()
    {
        go?.SetActive(false);
        for (var i = 0; i < achievments.Count; i++)
        {
            if (IsMet(achievments[i]))
            {
                Check(i);
            }
        }
    }

    private bool IsMet(Achievement a)
    {
        var store = Services.Store;
        switch (a.type)
        {
            case AchievementType.Score:
                var director = GameManager.instance;
                // A playtest starts part-way in: its distance was not run.
                return director.IsAlive() && !director.playtest && Compare(a.operation, director.score, a.whatVariable);
            case AchievementType.Coins:
                // For coins alone, no operation counts as "at least".
                var coins = store.GetInt(SaveKeys.Coins);
                return a.operation == Operation.LessThan ? coins <= a.whatVariable : coins >= a.whatVariable;
            case AchievementType.Stars:
                return Compare(a.operation, store.GetInt(SaveKeys.Stars), a.whatVariable);
            case AchievementType.CompletedGame:
                return store.GetInt(SaveKeys.CompletedGame) == 1;
            case AchievementType.BoughtSkin:
                return store.GetString(SaveKeys.PurchasedItems).Contains(a.needSkinBought ?? "", StringComparison.Ordinal);
            case AchievementType.HighscorePlace:
                return store.GetInt(SaveKeys.LeaderboardPlace) == a.whatVariable;
            default:
                return false;
        }
    }

    private static bool Compare(Operation operation, float value, float threshold) => operation switch
    {
        Operation.MoreThan => value >= threshold,
        Operation.LessThan => value <= threshold,
        _ => false,
    };

    /// <summary>Completes challenge i unless it is already recorded, then pays its prize.</summary>
    public void Check(int i)
    {
        if (i < 0 || i >= achievments.Count)
        {
            return;
        }
        var a = achievments[i];
        var store = Services.Store;
        if (IsRecorded(store.GetString(SaveKeys.CompletedChallenges), a))
        {
            return;
        }
        CompletedChallenge(a.titleText, a.description, i);
        switch (a.prize)
        {
            case Prize.Skin:
                store.SetString(SaveKeys.PurchasedItems, store.GetString(SaveKeys.PurchasedItems) + a.WonThisSkin);
                break;
            case Prize.Coin:
                store.SetInt(SaveKeys.Coins, store.GetInt(SaveKeys.Coins) + a.WonCoins);
                FollowStoredCoins();
                break;
        }
    }

    /// <summary>Records challenge i and announces it; the name is recorded before any prize is paid.</summary>
    public void CompletedChallenge(string title, string body, int i)
    {
        if (i < 0 || i >= achievments.Count)
        {
            return;
        }
        var a = achievments[i];
        var store = Services.Store;
        var completed = store.GetString(SaveKeys.CompletedChallenges);
        Services.Log.Write(completed + LogSeparator + title + LogSeparator + body);
        if (IsRecorded(completed, a))
        {
            return;
        }
        go?.SetActive(true);
        if (titleText is not null)
        {
            titleText.Value = title;
        }
        if (bodyText is not null)
        {
            bodyText.Value = body;
        }
        if (wonImage is not null)
        {
            wonImage.Sprite = a.wonImage;
        }
        if (wonText is not null)
        {
            wonText.Value = a.wonText;
        }
        store.SetString(SaveKeys.CompletedChallenges, completed + a.achievementName + SaveKeys.ListSeparator);
        if (AudioManager.instance.IsAlive())
        {
            AudioManager.instance.PlaySound(a.getSound.clip, a.getSound.volume, true);
        }
    }

    /// <summary>An open menu works with its own balance: after a payout it takes the stored one, so the shop neither shows nor spends the old figure.</summary>
    private void FollowStoredCoins()
    {
        var menu = MenuManager.instance;
        if (!menu.IsAlive())
        {
            return;
        }
        var before = menu.coins;
        menu.coins = Services.Store.GetInt(SaveKeys.Coins);
        if (ShopManager.instance.IsAlive())
        {
            ShopManager.instance.UpdateUI(true, before);
        }
    }

    private static bool IsRecorded(string completed, Achievement a) =>
        completed.Contains(a.achievementName ?? "", StringComparison.Ordinal);

    /// <summary>A later menu's challenge list: its rows are built there by the manager already running.</summary>
    public void ListIn(GameObject row, Transform parent, UIRect content)
    {
        challenge = row;
        challengeParent = parent;
        transformParent = content;
        DoChallenge();
    }

    /// <summary>Builds one row per challenge; the list content grows by one row height each.</summary>
    public void DoChallenge()
    {
        if (challenge is null || challengeParent is null)
        {
            return;
        }
        foreach (var a in achievments)
        {
            var row = Instantiate(challenge, challengeParent).GetComponent<Challenge>();
            if (row is not null)
            {
                row.goal = a;
                if (row.titleText is not null)
                {
                    row.titleText.Value = a.achievementName;
                }
                if (row.rewardImage is not null)
                {
                    row.rewardImage.Sprite = a.wonImage;
                }
                if (row.rewardText is not null)
                {
                    row.rewardText.Value = a.description;
                }
            }
            if (transformParent is not null)
            {
                transformParent.Size = transformParent.Size with { Y = transformParent.Size.Y + addEachChallenge };
            }
        }
    }
}
