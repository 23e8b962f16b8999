/*
 * Keeps one line of text and a caret index, edited by typed strings and by single keys. Type and
 * Key both clamp the caret before using it, because Text and Caret can be set separately from
 * outside. Focus also registers the field with the world's UI, while Blur only clears the flag.
 */
namespace FlipBeat.Engine;

/// <summary>A one-line text field: focused by a click, fed by typed characters, Backspace and the arrows.</summary>
public sealed class InputField : Selectable
{
    public string Text { get; set; } = "";

    public string Placeholder { get; set; } = "";

    /// <summary>Most UTF-16 code units the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Focused { get; internal set; }

    /// <summary>
    /// Counts UTF-16 units before the caret: 0 is the start, Text.Length the end.
    /// </summary>
    public int Caret { get; set; }

    public Color TextColor { get; set; } = Color.White;

    public float FontSize { get; set; } = 40f;

    /// <summary>Called when Enter is pressed in the field.</summary>
    public Action? OnSubmit { get; set; }

    public void Focus()
    {
        Focused = true;
        Caret = Text.Length;
        World.UI.SetFocus(this);
    }

    internal void Blur() => Focused = false;

    internal void Type(string typed)
    {
        foreach (var ch in typed)
        {
            if (char.IsControl(ch))
            {
                continue;
            }
            // Checked for each character, so long input is cut rather than refused: with limit 5
            // and "abc", typing "xyz" gives "abcxy".
            if (CharacterLimit > 0 && Text.Length >= CharacterLimit)
            {
                break;
            }
            Caret = Math.Clamp(Caret, 0, Text.Length);
            Text = Text.Insert(Caret, ch.ToString());
            Caret++;
        }
    }

    internal void Key(Key key)
    {
        Caret = Math.Clamp(Caret, 0, Text.Length);
        // A key whose guard fails matches no case, so Backspace at 0 or Delete at the end changes
        // nothing.
        switch (key)
        {
            case Engine.Key.Backspace when Caret > 0:
                Text = Text.Remove(Caret - 1, 1);
                Caret--;
                break;
            case Engine.Key.Delete when Caret < Text.Length:
                Text = Text.Remove(Caret, 1);
                break;
            case Engine.Key.Left when Caret > 0:
                Caret--;
                break;
            case Engine.Key.Right when Caret < Text.Length:
                Caret++;
                break;
            case Engine.Key.Home:
                Caret = 0;
                break;
            case Engine.Key.End:
                Caret = Text.Length;
                break;
            case Engine.Key.Enter:
                OnSubmit?.Invoke();
                break;
        }
    }
}
