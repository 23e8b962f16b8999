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
        if (menu.IsAlive())
        {
            menu.GameStart();
        }
    }
}
