/*
 * Builds a small world in which a challenge manager can run: saved settings, a sound service, a
 * popup and a list page with a row template. The constructor only stores the settings; a test then
 * adds its own saved progress through H and calls Build with goals from Make. Build wires the
 * manager and returns the fixture, after which Manager, Popup, Content and Rows can be read.
 * Disposing the fixture disposes the harness.
 */
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Engine.Testing;

namespace FlipBeat.Game.Tests;

/// <summary>A challenge manager with its popup, a sound service and a list page with a row template.</summary>
internal sealed class ChallengeFixture : IDisposable
{
    /// <summary>
    /// Passed to the manager as addEachChallenge, so a list of three rows comes out 360 high.
    /// </summary>
    public const int RowHeight = 120;

    public ChallengeFixture(string music = "On", string sfx = "On", float checkTime = 2f)
    {
        H.Store.SetString("Music", music);
        H.Store.SetString("SFX", sfx);
        CheckTime = checkTime;
    }

    public Harness H { get; } = new();

    public float CheckTime { get; }

    /// <summary>
    /// Null until Build has run, as are Popup and Content.
    /// </summary>
    public AcheivmentManager Manager { get; private set; } = null!;

    public GameObject Popup { get; private set; } = null!;

    public UIRect Content { get; private set; } = null!;

    /// <summary>
    /// Read afresh from the children of Content on each call, in child order; each child must carry
    /// a Challenge.
    /// </summary>
    public List<Challenge> Rows => Content.Transform.Children.Select(c => c.GameObject.GetComponent<Challenge>()!).ToList();

    /// <summary>
    /// Texts and image name are derived from the name, so Star gives Do Star and Prize of Star, and
    /// a test can tell which goal reached the popup.
    /// </summary>
    public static Achievement Make(string name, AchievementType type, Operation operation = Operation.MoreThan, int what = 0, Prize prize = Prize.Coin) => new()
    {
        achievementName = name,
        type = type,
        operation = operation,
        whatVariable = what,
        prize = prize,
        description = "Do " + name,
        wonText = "Prize of " + name,
        wonImage = new Sprite("Reward" + name, 4, 4),
        getSound = new Sound { clip = new AudioClip("cheer", 100, 1, new float[10]), volume = 0.8f },
    };

    public ChallengeFixture Build(params Achievement[] achievements)
    {
        H.Build(w =>
        {
            var audio = w.CreateObject("Audio");
            audio.AddComponent<AudioManager>().source = audio.AddComponent<AudioSource>();

            var page = w.CreateObject("ChallengePage");
            page.AddComponent<Canvas>();
            page.AddComponent<UIRect>().Stretch();
            var content = w.CreateObject("Content", page.Transform);
            // Starts with no height, so the height a test reads is what the manager added.
            Content = content.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1200f, 0f));

            var row = w.CreateTemplate("Row");
            row.AddComponent<UIRect>();
            var c = row.AddComponent<Challenge>();
            c.titleText = w.CreateObject("Title", row.Transform).AddComponent<Text>();
            c.rewardImage = w.CreateObject("Reward", row.Transform).AddComponent<Image>();
            c.rewardText = w.CreateObject("Description", row.Transform).AddComponent<Text>();
            c.cover = w.CreateObject("Cover", row.Transform);

            var o = w.CreateObject("Challenges");
            o.AddComponent<Canvas>();
            o.AddComponent<UIRect>().Stretch();
            Popup = w.CreateObject("Popup", o.Transform);
            Popup.AddComponent<UIRect>();
            // The manager's fields are filled inside this callback because its first pass has run
            // by the time H.Build returns.
            var m = o.AddComponent<AcheivmentManager>();
            m.go = Popup;
            m.titleText = w.CreateObject("PopupTitle", Popup.Transform).AddComponent<Text>();
            m.bodyText = w.CreateObject("PopupBody", Popup.Transform).AddComponent<Text>();
            m.wonText = w.CreateObject("PopupPrize", Popup.Transform).AddComponent<Text>();
            m.wonImage = w.CreateObject("PopupImage", Popup.Transform).AddComponent<Image>();
            m.challenge = row;
            m.challengeParent = content.Transform;
            m.transformParent = Content;
            m.addEachChallenge = RowHeight;
            m.checkTime = CheckTime;
            // The list is a new one, but it holds the caller's own Achievement objects, so tests
            // can compare their images by reference.
            m.achievments = achievements.ToList();
            Manager = m;
        });
        return this;
    }

    public void Dispose() => H.Dispose();
}
