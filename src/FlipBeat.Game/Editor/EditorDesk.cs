using FlipBeat.Engine;

namespace FlipBeat.Game.Editor;

/// <summary>
/// The editor scene's one behaviour: reads the pointer and the keys into the editing model, plays the song from
/// the playhead, and draws the timeline from the scene's pools of marks (nothing made per frame).
/// </summary>
public sealed partial class EditorDesk : Behaviour
{
    public EditorOpening opening = null!;
    public AudioSource preview = null!;
    public AudioClip? click;

    public Image[] waveColumns = [];
    public Image[] gridLines = [];
    public Text[] barLabels = [];
    public Image[] entryMarks = [];
    public Text[] valueLabels = [];
    public Image[] colourMarks = [];
    public Image[] markerMarks = [];
    public Text[] markerLabels = [];
    public Image[] findingMarks = [];
    public Image[] deathMarks = [];
    public Image[] deathHeads = [];
    public Image selectionBox = null!;
    public Image playhead = null!;
    public Text? waveNote;
    public Text? titleText;
    public Text? gridText;
    public Text? statusText;
    public Text? checkText;
    public Text? botText;
    public Text? noticeText;
    public GameObject? quitPanel;

    /// <summary>Plays a click on every grid step while the song plays.</summary>
    public bool clickOn;

    private WaveformPeaks? _peaks;
    private bool _peaksStarted;
    private WaveformPeaks? _computed;

    public LevelEditor Editor => opening.Session!.Editor;

    public TimelineView View => opening.View;

    public WaveformPeaks? Peaks => _peaks;

    protected override void Awake()
    {
        Editor.Changed += OnChanged;
        opening.ReturnsFromPlaytest = false;
        OnChanged();
        if (titleText is not null)
        {
            titleText.Value = opening.Title;
        }
        // The desk has its own keys (the arrows nudge, Space plays, Escape asks to leave): the menus' focus keeps off them.
        World.UI.KeysCapturedBy = this;
    }

    protected override void OnDestroy()
    {
        if (opening.Session is { } s)
        {
            s.Editor.Changed -= OnChanged;
        }
    }

    protected override void Update()
    {
        if (opening.Session is null)
        {
            // Left this frame: the scene goes at the frame's end.
            return;
        }
        TakePeaks();
        if (quitPanel is null || !quitPanel.ActiveSelf)
        {
            ReadKeys();
            if (opening.Session is not null)
            {
                ReadPointer();
            }
        }
        else if (Input.KeyDown(Key.Escape))
        {
            // Escape on the question is its STAY, as on every other dialog.
            CancelQuit();
        }
        if (opening.Session is null)
        {
            // Left by a key or a click just now.
            return;
        }
        FollowPlayback();
        ShowBot();
        Draw();
    }

    // Its own method: the worker's closure would otherwise be made on every frame that reads the peaks.
    private void StartPeaks(AudioClip clip)
    {
        _peaksStarted = true;
        Task.Run(() => Volatile.Write(ref _computed, WaveformPeaks.Compute(clip)));
    }

    private void TakePeaks()
    {
        if (_peaks is not null)
        {
            return;
        }
        if (!_peaksStarted)
        {
            if (preview.Clip is { Ready: true })
            {
                StartPeaks(preview.Clip);
            }
            return;
        }
        if (Volatile.Read(ref _computed) is { } done)
        {
            _peaks = done;
            if (waveNote is not null)
            {
                waveNote.GameObject.SetActive(false);
            }
            _viewDrawn = float.NaN;
        }
    }
}
