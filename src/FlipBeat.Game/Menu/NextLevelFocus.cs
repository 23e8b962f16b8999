using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// After a won level the menu opens on the level select with the next level in play order marked, so the
/// player goes on without looking for it.
/// </summary>
public sealed class NextLevelFocus : Behaviour
{
    public MenuManager? menu;

    /// <summary>The entries' scene names in play order, beside their panels and "NEXT" badges.</summary>
    public List<(string SceneName, Image Panel, GameObject Badge)> entries = new();
    public Color highlight;

    /// <summary>The scene name of the level marked, if any.</summary>
    public string? marked;

    protected override void Start()
    {
        var focus = Services.Get<LevelSelectFocus>();
        var won = focus.Won;
        focus.Won = null;
        if (won is null)
        {
            return;
        }
        var index = entries.FindIndex(e => e.SceneName == won);
        if (index < 0 || index + 1 >= entries.Count)
        {
            return;
        }
        var next = entries[index + 1];
        next.Panel.Color = highlight;
        next.Badge.SetActive(true);
        marked = next.SceneName;
        foreach (var e in entries)
        {
            if (PlayButton(e.Panel.Transform) is { } play)
            {
                play.FocusFirst = e.SceneName == marked;
            }
        }
        if (menu.IsAlive())
        {
            menu.GameStart();
        }
    }

    // The entry's PLAY, where the keyboard's focus lands when the page opens.
    private static Button? PlayButton(Transform entry)
    {
        foreach (var child in entry.Children)
        {
            if (child.GameObject.Name.StartsWith("Play ", StringComparison.Ordinal) && child.GameObject.GetComponent<Button>() is { } b)
            {
                return b;
            }
        }
        return null;
    }
}
