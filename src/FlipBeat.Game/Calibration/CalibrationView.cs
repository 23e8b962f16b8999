using System.Globalization;
using System.Numerics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Calibration;

/// <summary>
/// What the calibration screen shows for each phase. Texts are rebuilt only when what they say changes, so a
/// steady frame makes no strings.
/// </summary>
public sealed class CalibrationView : Behaviour
{
    // Taps this uneven (median distance from their median) make a figure worth measuring again.
    private const float Uneven = 0.035f;

    public Text? instructions;
    public Text? counter;
    public Text? figures;
    public Text? countIn;
    public Image? beatLight;
    public Button? start;
    public Button? sight;
    public Button? skip;
    public Button? save;
    public Button? again;
    public Button? back;

    private CalibrationPhase _shown = (CalibrationPhase)(-1);
    private int _shownCount = -1;
    private int _shownNumber = -1;
    private Vector2? _againAside;

    /// <summary>True when the pointer is on one of the screen's buttons (its press is the button's, not a tap).</summary>
    public bool IsOverButton(Vector2 pointer, bool fromKeyboard)
    {
        if (fromKeyboard)
        {
            return false;
        }
        return Over(start, pointer) || Over(sight, pointer) || Over(skip, pointer) || Over(save, pointer) || Over(again, pointer) || Over(back, pointer);
    }

    public void Show(OffsetCalibration c)
    {
        if (c.Phase != _shown)
        {
            _shown = c.Phase;
            _shownCount = -1;
            ShowPhase(c);
        }
        var taps = c.Phase == CalibrationPhase.Watching ? c.Seen : c.Heard;
        if (counter.IsAlive() && taps.Count != _shownCount && c.Phase is CalibrationPhase.Listening or CalibrationPhase.Watching)
        {
            _shownCount = taps.Count;
            counter.Value = string.Create(CultureInfo.InvariantCulture, $"TAPS {taps.Count} / {taps.Wanted}");
        }
        var number = c.CountInNumber;
        if (countIn.IsAlive() && number != _shownNumber)
        {
            _shownNumber = number;
            countIn.Value = number > 0 ? number.ToString(CultureInfo.InvariantCulture) : "";
        }
        if (beatLight.IsAlive())
        {
            var flash = c.Flash;
            beatLight.Color = Color.Lerp(Palette.Steel, Color.White, flash);
            // The count-in number stays readable both on the dim circle and on its flash: white until the
            // circle is about as bright as halfway in contrast, dark after.
            if (countIn.IsAlive())
            {
                countIn.Color = flash > 0.35f ? Palette.Backdrop : Color.White;
            }
        }
    }

    private void ShowPhase(OffsetCalibration c)
    {
        Set(instructions, c.Phase switch
        {
            CalibrationPhase.Ready => "Play through the speakers or headphones you play with. A click plays: tap (click, Space or your tap key) on every click you hear. Four clicks count in, then 16 taps.",
            CalibrationPhase.Listening => "Tap on every click you hear.",
            CalibrationPhase.Heard => "Now with your eyes only: no sound, tap on every flash of the circle. This tells your input lag apart from the sound's.",
            CalibrationPhase.Watching => "Tap on every flash.",
            CalibrationPhase.Done => "SAVE keeps the new offset; the levels then wait that long for what you hear.",
            _ => "Not enough taps came in time. Tap on every beat, then try again.",
        });
        Set(counter, c.Phase is CalibrationPhase.Listening or CalibrationPhase.Watching ? counter!.Value : "");
        Set(figures, c.Phase switch
        {
            CalibrationPhase.Heard => Line("SOUND", c.Heard, "click"),
            CalibrationPhase.Done => Figures(c),
            _ => "",
        });
        Shown(start, c.Phase == CalibrationPhase.Ready);
        Shown(sight, c.Phase == CalibrationPhase.Heard);
        Shown(skip, c.Phase == CalibrationPhase.Heard);
        Shown(save, c.Phase == CalibrationPhase.Done);
        Shown(again, c.Phase is CalibrationPhase.Heard or CalibrationPhase.Done or CalibrationPhase.TooFew);
        // Alone after a pass with too few taps, AGAIN takes the middle, where the step it repeats was.
        if (again.IsAlive() && again.GameObject.GetComponent<UIRect>() is { } place)
        {
            if (_againAside is null)
            {
                _againAside = place.AnchoredPosition;
            }
            place.AnchoredPosition = c.Phase == CalibrationPhase.TooFew ? new Vector2(0f, _againAside.Value.Y) : _againAside.Value;
        }
        // The keys go on to the phase's next step; left to itself the focus would fall back on BACK, and a
        // player pressing on after a pass would leave without saving.
        var next = c.Phase switch
        {
            CalibrationPhase.Ready => start,
            CalibrationPhase.Heard => sight,
            CalibrationPhase.Done => save,
            CalibrationPhase.TooFew => again,
            _ => null,
        };
        if (next.IsAlive())
        {
            World.UI.PlaceFocus(next);
        }
    }

    private static string Figures(OffsetCalibration c)
    {
        var text = Line("SOUND", c.Heard, "click");
        text += "\n" + (c.Seen.Full ? Line("SIGHT", c.Seen, "flash") : "SIGHT  skipped: the offset holds your input lag too");
        text += string.Create(CultureInfo.InvariantCulture, $"\nNEW OFFSET  {Signed(c.Suggested)} ms   (now {Signed(c.Current)} ms)");
        if (c.Heard.Spread > Uneven || (c.Seen.Full && c.Seen.Spread > Uneven))
        {
            text += "\nYour taps were uneven: AGAIN may give a steadier figure.";
        }
        return text;
    }

    private static string Line(string what, TapOffsets taps, string cue) => string.Create(CultureInfo.InvariantCulture,
        $"{what}  your taps land {MathF.Round(MathF.Abs(taps.Median) * 1000f):0} ms {(taps.Median < 0f ? "before" : "after")} the {cue}, spread ±{MathF.Round(taps.Spread * 1000f):0} ms");

    /// <summary>Milliseconds with their sign: "+14", "−13", "0".</summary>
    internal static string Signed(int ms) => ms > 0 ? "+" + ms.ToString(CultureInfo.InvariantCulture) : ms < 0 ? "−" + (-ms).ToString(CultureInfo.InvariantCulture) : "0";

    private static void Set(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.Value = value;
        }
    }

    private static void Shown(Button? button, bool shown)
    {
        if (button.IsAlive())
        {
            button.GameObject.SetActive(shown);
        }
    }

    private static bool Over(Button? button, Vector2 pointer) =>
        button.IsAlive() && button.GameObject.ActiveInHierarchy && button.GameObject.GetComponent<UIRect>() is { } r && r.Contains(pointer);
}
