using System.Globalization;
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Import;

namespace FlipBeat.Game.Menu;

/// <summary>
/// The import screen: the progress bar through the whole import, then the title, length, tempo and first beat
/// heard; the changes of the beat (each re-charts and proves again), the song heard with a click on every beat,
/// and keep or discard. Only reads the song desk's figures; a text is made again only when its figure changes.
/// </summary>
public sealed class ImportScreen : Behaviour
{
    public const float BarWidth = 1400f;
    public const float Lookahead = 0.5f;

    /// <summary>Closer than this after a click already handed to the device, a changed beat's click would sound doubled.</summary>
    private const float ClickGap = 0.1f;

    public Text? FileText { get; set; }
    public Text? SongTitle { get; set; }
    public Text? Facts { get; set; }
    public UIRect? Bar { get; set; }
    public Text? BarText { get; set; }
    public List<Button> Controls { get; } = [];
    public Text? ListenCaption { get; set; }
    public Button? Keep { get; set; }
    public Button? Discard { get; set; }
    public AudioSource? Song { get; set; }
    public AudioSource? Music { get; set; }
    public AudioClip? Tick { get; set; }

    private readonly ProgressLine _line = new();
    private ImportFound? _found;
    private int _nextBeat;
    private float? _discardX;
    private float _clickedUntil = float.NegativeInfinity;

    private ISongDesk? Desk => Services.Get<SongDesk>().Desk;

    public bool Listening => Song is { IsPlaying: true };

    protected override void Update()
    {
        if (Desk is not { } desk)
        {
            return;
        }
        if (Bar is not null)
        {
            Bar.Size = new Vector2(BarWidth * desk.Progress, Bar.Size.Y);
        }
        if (_line.Changed(desk))
        {
            ShowPhase(desk);
        }
        if (!ReferenceEquals(desk.Found, _found))
        {
            ShowFound(desk.Found);
        }
        if (Listening)
        {
            Click();
        }
    }

    public void Adjust(Func<TempoAdjust, TempoAdjust> change)
    {
        if (Desk is { Phase: ImportPhase.Review, Found: { } found } desk)
        {
            desk.Adjust(change(found.Change));
        }
    }

    public void ToggleListening()
    {
        if (Listening)
        {
            StopListening();
            return;
        }
        if (Song is null || _found is null || World.Assets.LoadClip(_found.Clip) is not { } clip)
        {
            return;
        }
        Song.Clip = clip;
        Song.Time = 0f;
        Song.Play();
        Music?.Pause();
        _nextBeat = 0;
        _clickedUntil = float.NegativeInfinity;
        Caption("STOP THE SONG");
    }

    public void StopListening()
    {
        if (Song is { IsPlaying: true })
        {
            Song.Stop();
            Song.ClearPendingOneShots();
            Music?.UnPause();
        }
        Caption("LISTEN WITH THE CLICK");
    }

    private void Click()
    {
        var beats = _found?.Beats;
        if (beats is null || Song is null)
        {
            return;
        }
        var now = Song.Time;
        while (_nextBeat < beats.Count && beats[_nextBeat] - now <= Lookahead)
        {
            var ahead = beats[_nextBeat] - now;
            if (ahead > 0f)
            {
                Song.PlayOneShotIn(Tick, ahead, 0.9f);
                _clickedUntil = beats[_nextBeat];
            }
            _nextBeat++;
        }
    }

    private void ShowPhase(ISongDesk desk)
    {
        if (FileText is not null)
        {
            FileText.Value = MenuText.Clip(desk.FileName, 70);
        }
        if (BarText is not null)
        {
            BarText.Value = desk.Phase switch
            {
                ImportPhase.Working => _line.Text,
                ImportPhase.Review => "The bot wins all three charts on 20 seeds. Keep the song, or change its beat.",
                ImportPhase.Kept => "Kept: the song is in My songs.",
                ImportPhase.Failed => MenuText.Clip(desk.Message ?? "The song could not be imported.", 110),
                _ => "Pick a song file to import.",
            };
        }
        var review = desk.Phase == ImportPhase.Review;
        foreach (var b in Controls)
        {
            b.Interactable = review;
        }
        Keep?.GameObject.SetActive(review);
        if (Discard is not null)
        {
            Discard.GameObject.SetActive(desk.Phase != ImportPhase.Working);
            // Alone (refused or kept), it stands in the middle rather than beside KEEP's empty place.
            if (Discard.GetComponent<UIRect>() is { } place)
            {
                _discardX ??= place.AnchoredPosition.X;
                place.AnchoredPosition = place.AnchoredPosition with { X = review ? _discardX.Value : 0f };
            }
            // Once kept, the button only closes the screen: "DISCARD" there read as throwing the song away.
            if (Discard.GameObject.GetComponentInChildren<Text>() is { } caption)
            {
                caption.Value = desk.Phase == ImportPhase.Kept ? "DONE" : "DISCARD";
            }
        }
    }

    private void ShowFound(ImportFound? found)
    {
        _found = found;
        if (SongTitle is not null)
        {
            SongTitle.Value = found is null ? "" : MenuText.Clip(found.Title, 48);
        }
        if (Facts is not null)
        {
            Facts.Value = found is null ? "" : string.Create(CultureInfo.InvariantCulture,
                $"{TimeSpan.FromSeconds(Math.Round(found.Seconds)):m\\:ss}   ·   {found.Bpm:0.0} BPM   ·   first beat {found.FirstBeat:0.000} s");
        }
        // The click follows the new beats from where the song is; those the device already has play on.
        _nextBeat = 0;
        if (found is not null && Song is { IsPlaying: true } song)
        {
            var from = MathF.Max(song.Time, _clickedUntil + ClickGap);
            while (_nextBeat < found.Beats.Count && found.Beats[_nextBeat] <= from)
            {
                _nextBeat++;
            }
        }
    }

    private void Caption(string text)
    {
        if (ListenCaption is not null)
        {
            ListenCaption.Value = text;
        }
    }
}
