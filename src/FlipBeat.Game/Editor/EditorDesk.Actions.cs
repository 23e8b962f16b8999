/*
 * Carries out what the player asks of the open level, working on state shared through the opening
 * (session, saved revision, bot proof) and the editor (level, grid, revision). Saving and
 * exporting turn the level into text, hand it to the shelf's files when there are any, and show
 * the outcome as a notice. The bot's proof runs in the background on a copy, and ShowBot polls its
 * counters to refresh the label. Each way out ends in Leave, and differs in whether the session is
 * saved, discarded or left as it is first.
 */
using FlipBeat.Game.Content;

namespace FlipBeat.Game.Editor;

// The top bar's actions: save, export, playtest, the bot's proof, the grid's settings and leaving.
public sealed partial class EditorDesk
{
    private static readonly string[] s_botProgress = MakeProgress();

    /// <summary>
    /// The state last written to the bot label, as ShowBot encodes it; -1 matches no state, so the
    /// next call writes the text.
    /// </summary>
    private int _botShown = -1;

    private EditorShelf Shelf => Services.Get<EditorShelf>();

    public void Save()
    {
        var session = opening.Session!;
        var text = session.Save();
        opening.SavedRevision = Editor.Revision;
        Notice(Shelf.Files is { } files ? files.Save(session.Origin, Editor.Level.sceneName, text) : "saved for this run (no data folder to write to)");
    }

    public void Export()
    {
        var (title, sha) = SongOf(Editor.Level);
        var text = LevelExchange.Write(Editor.Level, title, sha);
        Notice(Shelf.Files is { } files ? files.Export(EditorOpener.TitleOf(Editor.Level), text) : "no data folder to export to");
    }

    public void Playtest()
    {
        preview.Stop();
        opening.ReturnsFromPlaytest = true;
        World.LoadScene(Scenes.EditorScene.PlaytestSceneName);
    }

    public void RunBot()
    {
        if (Shelf.PlayBot is not { } play)
        {
            Notice("the bot cannot play here");
            return;
        }
        // Stops the older proof's workers before its reference is replaced, since nothing here
        // could cancel them afterwards.
        opening.Proof?.Cancel();
        opening.Proof = BotProof.Start(Editor.Level, Editor.Revision, play);
        _botShown = -1;
    }

    /// <summary>
    /// A new tempo drops the grid's Beats, while the first-beat and subdivision changes keep them.
    /// </summary>
    public void ChangeBpm(float by) => ChangeGrid(Editor.Grid with { Bpm = Math.Clamp(Editor.Grid.Bpm + by, EditorGrid.MinBpm, EditorGrid.MaxBpm), Beats = null });

    public void ChangeFirstBeat(float by) => ChangeGrid(Editor.Grid with { FirstBeat = Editor.Grid.FirstBeat + by });

    /// <summary>
    /// Steps 1, 2, 4 and back to 1.
    /// </summary>
    public void NextSubdivision() => ChangeGrid(Editor.Grid with { Subdivision = Editor.Grid.Subdivision == 4 ? 1 : Editor.Grid.Subdivision * 2 });

    private void ChangeGrid(EditorGrid grid)
    {
        Editor.Grid = grid;
        opening.Session!.Keep();
    }

    /// <summary>Leaves at once with nothing unsaved; else asks what to do with the changes.</summary>
    public void AskQuit()
    {
        if (!opening.Unsaved)
        {
            // Nothing to keep: the draft would only offer the same level again.
            opening.Session!.Discard();
            Leave();
            return;
        }
        quitPanel?.SetActive(true);
    }

    public void KeepDraftAndLeave() => Leave();

    public void DiscardAndLeave()
    {
        opening.Session!.Discard();
        Leave();
    }

    public void SaveAndLeave()
    {
        Save();
        Leave();
    }

    public void CancelQuit() => quitPanel?.SetActive(false);

    private void Leave()
    {
        preview.Stop();
        opening.Close();
        World.LoadScene(0);
    }

    private void Notice(string text)
    {
        if (noticeText is not null)
        {
            noticeText.Value = text;
        }
    }

    private void ShowBot()
    {
        if (botText is null || opening.Proof is not { } proof)
        {
            return;
        }
        // One number for the whole label, so the text is built only on a change: 0 to 20 while
        // playing, 100 plus the losses once done. A finished proof with 3 losses gives 103.
        var shown = proof.Done ? 100 + proof.Lost : proof.Played;
        if (shown == _botShown)
        {
            return;
        }
        _botShown = shown;
        // Failed is tested first because a failed proof also counts as done.
        botText.Value = proof.Failed is { } failed ? "BOT: " + failed
            : !proof.Done ? s_botProgress[proof.Played]
            : proof.Lost == 0 ? $"BOT WON ALL {BotProof.Seeds}" : $"BOT LOST {proof.Lost} OF {BotProof.Seeds}: RED MARKS";
        botText.Color = proof.Done && proof.Lost > 0 ? Palette.Red : proof.Done ? Palette.Lime : Palette.Soft;
    }

    private static string[] MakeProgress()
    {
        // One line more than the seeds, for both 0 and 20 played: workers may finish the last seed
        // between ShowBot's check of Done and its read of Played.
        var lines = new string[BotProof.Seeds + 1];
        for (var i = 0; i <= BotProof.Seeds; i++)
        {
            lines[i] = $"BOT PLAYING {i}/{BotProof.Seeds}";
        }
        return lines;
    }

    /// <summary>The song a shared file names: its title and, for an imported one, its file's SHA-256.</summary>
    private (string Title, string Sha) SongOf(LevelData level)
    {
        if (ImportedSongName.Is(level.song))
        {
            // What follows the prefix is the SHA-256; if the shelf does not know it, the level's
            // scene name stands in as title.
            var sha = level.song[ImportedSongName.Prefix.Length..];
            return (Shelf.FindSong(sha)?.Title ?? level.sceneName, sha);
        }
        return (level.song, "");
    }
}
