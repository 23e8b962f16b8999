namespace FlipBeat.Game.Editor;

/// <summary>The host's file work for the editor: the game hands over text and names, never paths it made up.</summary>
public interface IEditorFiles
{
    /// <summary>Stores a saved level where the game loads it from; returns a line for the player.</summary>
    string Save(string origin, string sceneName, string levelFile);

    /// <summary>Writes a shared level file; returns a line for the player (where it went, or why not).</summary>
    string Export(string title, string sharedFile);

    /// <summary>Shared level files the player has put where the game looks for them: a name to show and the text.</summary>
    IReadOnlyList<(string Name, string Text)> Importable();
}
