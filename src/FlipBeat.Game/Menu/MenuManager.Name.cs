/*
 * Checks the typed name's length and either shows a message or stores the name under SavedName,
 * the key ApplyFirstRun tests to decide whether an opening is a first run.
 */
using FlipBeat.Engine;

namespace FlipBeat.Game;

public sealed partial class MenuManager
{
    public const int MinNameLength = 5;
    public const int MaxNameLength = 20;
    public const string NameTooShort = "Name is too short";
    public const string NameTooLong = "Name is too long";

    /// <summary>Confirms the first-run name as typed (no trimming) and reopens the menu past the first run.</summary>
    public void EnteredName()
    {
        var name = enterName?.Text ?? "";
        if (name.Length < MinNameLength)
        {
            ShowComment(NameTooShort);
            return;
        }
        if (name.Length > MaxNameLength)
        {
            ShowComment(NameTooLong);
            return;
        }
        // Saved before the scene is loaded again: the new Awake reads this key, and without it
        // would write the first-run defaults once more.
        Services.Store.SetString(SaveKeys.SavedName, name);
        setupGO?.SetActive(false);
        Services.Leaderboard.AddScore(name, 0);
        World.LoadScene(0);
    }

    private void ShowComment(string message)
    {
        if (commentText is not null)
        {
            commentText.Value = message;
        }
    }
}
