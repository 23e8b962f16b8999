using FlipBeat.Engine;

namespace FlipBeat.Game.Calibration;

/// <summary>
/// Finds the player's audio offset. First the player taps along with a click they hear: on the song's clock
/// those taps land late by their input lag plus whatever the device's latency estimate missed. Then they tap
/// along with a silent flash: late by their input and display lag only. The difference is what the world
/// must wait so a wall meets the runner when its beat is heard; without the second pass the first stands
/// alone (and then holds the input lag too).
/// </summary>
public sealed class OffsetCalibration : Behaviour
{
    public const float Bpm = 90f;
    public const float Beat = 60f / Bpm;
    public const int CountIn = 4;
    public const int Taps = 16;
    public const int LoopBeats = 16;

    /// <summary>Beats a pass waits for its taps before it gives up.</summary>
    public const int MostBeats = CountIn + 2 * Taps + 4;

    public const int MinOffsetMs = -500;
    public const int MaxOffsetMs = 500;

    // A flash shows this long from its beat.
    private const float FlashSeconds = 0.12f;

    public AudioSource? clicks;
    public AudioClip? track;
    public CalibrationView? view;

    /// <summary>Where the player leaves to (the settings page of the menu).</summary>
    public Action? leave;

    public TapOffsets Heard { get; } = new(Beat, CountIn, Taps);

    public TapOffsets Seen { get; } = new(Beat, CountIn, Taps);

    public CalibrationPhase Phase { get; private set; }

    /// <summary>Seconds after a pass during which Space is still a tap.</summary>
    public const float SpaceKeptAfterPass = 1.5f;

    private float _spaceKeptFor;

    /// <summary>Seconds since the running pass's first beat, on the clock the world follows.</summary>
    public double Clock { get; private set; }

    /// <summary>The offset saved before this calibration, in milliseconds.</summary>
    public int Current { get; private set; }

    /// <summary>The offset the taps give, in milliseconds.</summary>
    public int Suggested
    {
        get
        {
            var lag = Heard.Median - (Seen.Full ? Seen.Median : 0f);
            return Math.Clamp(Current + (int)MathF.Round(lag * 1000f), MinOffsetMs, MaxOffsetMs);
        }
    }

    /// <summary>True once the click track can be played.</summary>
    public bool Ready => track is { Ready: true };

    protected override void Awake() => Current = Services.Store.GetInt(SaveKeys.AudioOffsetMs);

    protected override void Update()
    {
        if (Input.KeyDown(Key.Escape))
        {
            Leave();
            return;
        }
        KeepSpaceWhileTapping();
        switch (Phase)
        {
            case CalibrationPhase.Listening:
                Run(Heard, clicks is { IsPlaying: true });
                break;
            case CalibrationPhase.Watching:
                Run(Seen, true);
                break;
        }
        view?.Show(this);
    }

    /// <summary>Starts the sound pass (again, from any phase).</summary>
    public void Listen()
    {
        if (!Ready || !clicks.IsAlive())
        {
            return;
        }
        Heard.Clear();
        Seen.Clear();
        Clock = 0;
        clicks.Clip = track;
        clicks.Loop = true;
        clicks.IsClock = true;
        clicks.ClockOffset = Current / 1000f;
        clicks.Time = 0f;
        clicks.Play();
        Phase = CalibrationPhase.Listening;
    }

    /// <summary>Starts the silent pass.</summary>
    public void Watch()
    {
        Seen.Clear();
        Clock = 0;
        Phase = CalibrationPhase.Watching;
    }

    /// <summary>Goes to the figures without the sight pass.</summary>
    public void SkipSight()
    {
        if (Phase == CalibrationPhase.Heard)
        {
            Phase = CalibrationPhase.Done;
        }
    }

    /// <summary>Keeps the offset the taps give and leaves.</summary>
    public void Save()
    {
        if (Phase != CalibrationPhase.Done)
        {
            return;
        }
        Services.Store.SetInt(SaveKeys.AudioOffsetMs, Suggested);
        Leave();
    }

    /// <summary>Leaves without saving anything.</summary>
    public void Leave()
    {
        StopClicks();
        leave?.Invoke();
    }

    /// <summary>How bright the sight pass's flash is now, 0 to 1.</summary>
    public float Flash
    {
        get
        {
            if (Phase != CalibrationPhase.Watching || Clock < 0)
            {
                return 0f;
            }
            var since = (float)Math.Max(0, Clock - BeatNow * Beat);
            return since < FlashSeconds ? 1f - since / FlashSeconds : 0f;
        }
    }

    /// <summary>The count-in's number now (4 to 1), or 0 once it is over.</summary>
    public int CountInNumber
    {
        get
        {
            var beat = BeatNow;
            return Phase is CalibrationPhase.Listening or CalibrationPhase.Watching && beat >= 0 && beat < CountIn ? CountIn - beat : 0;
        }
    }

    // The beat the clock is on; a clock a rounding short of a beat is on it already.
    private int BeatNow => (int)Math.Floor((Clock + 1e-4) / Beat);

    private void Run(TapOffsets taps, bool clockRuns)
    {
        if (clockRuns)
        {
            Clock += Time.DeltaTime;
        }
        if (Input.PointerPressed && view?.IsOverButton(Input.PointerPosition, Input.PointerFromKeyboard) != true)
        {
            taps.Add(Clock);
        }
        if (taps.Full)
        {
            Finish(taps == Heard ? CalibrationPhase.Heard : CalibrationPhase.Done);
        }
        else if (Clock > MostBeats * Beat)
        {
            Finish(CalibrationPhase.TooFew);
        }
    }

    // During a pass Space is a tap, as the screen says, and not the focus's key to show or press BACK; so are
    // the taps that run on for a moment after the last one counted.
    private void KeepSpaceWhileTapping()
    {
        var ui = World.UI;
        if (Phase is CalibrationPhase.Listening or CalibrationPhase.Watching)
        {
            _spaceKeptFor = SpaceKeptAfterPass;
            ui.SpaceKeptBy = GameObject;
        }
        else if (ui.SpaceKeptBy == GameObject && (_spaceKeptFor -= Time.UnscaledDeltaTime) <= 0f)
        {
            ui.SpaceKeptBy = null;
        }
    }

    private void Finish(CalibrationPhase next)
    {
        StopClicks();
        Phase = next;
    }

    private void StopClicks()
    {
        if (clicks.IsAlive())
        {
            clicks.Stop();
        }
    }

    protected override void OnDestroy() => StopClicks();
}
