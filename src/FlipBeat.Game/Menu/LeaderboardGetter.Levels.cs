using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// Beside the board of every score, the view shows each level's board (the arrows step through them) and offers
/// to watch a run from it. Board 0 is the board of every score, filled by <see cref="GetScores"/> alone.
/// </summary>
public sealed partial class LeaderboardGetter
{
    public const string AllLevelsTitle = "ALL LEVELS";
    public const string LoadingText = "Fetching the board...";
    public const string OfflineText = "Offline: this level's board cannot be fetched";
    public const string EmptyText = "No runs on this level yet";
    public const string FetchingText = "Fetching the run...";
    public const string RunOfflineText = "Offline: the run cannot be fetched";
    public const string RunGoneText = "That run is no longer kept";

    /// <summary>The most of a song's title a board of My songs shows; such titles are set smaller, to fit between the arrows.</summary>
    public const int SongTitleLength = 14;
    private const int LongTitle = 16;
    private const float TitleSize = 32f;
    private const float LongTitleSize = 22f;

    /// <summary>The level scenes with a board, and the titles shown for them, in order.</summary>
    public List<string> levelScenes = new();
    public List<string> levelTitles = new();

    public Text? boardText;
    public Text? messageText;

    /// <summary>One per row: watches that row's run, shown on a level's board for rows that have one.</summary>
    public List<GameObject> watchButtons = new();

    /// <summary>0 for the board of every score, k for the board of level k.</summary>
    public int board;

    private readonly List<(string Text, Color Color)> _blankNames = new();
    private readonly List<string> _blankScores = new();
    private LevelBoardView? _shown;
    private TopRunState _runShown;
    private bool _fetching;

    public string? BoardScene => board > 0 && board <= levelScenes.Count ? levelScenes[board - 1] : null;

    public void NextBoard() => ShowBoard((board + 1) % (levelScenes.Count + 1));

    public void PreviousBoard() => ShowBoard((board + levelScenes.Count) % (levelScenes.Count + 1));

    /// <summary>Drops the boards of a level's scene (one of My songs, removed), back to the board of every score if it was shown.</summary>
    public void Forget(string scene)
    {
        var at = levelScenes.IndexOf(scene);
        if (at < 0)
        {
            return;
        }
        levelScenes.RemoveAt(at);
        levelTitles.RemoveAt(at);
        if (board == at + 1)
        {
            ShowBoard(0);
        }
        else if (board > at + 1)
        {
            board--;
        }
    }

    public void ShowBoard(int which)
    {
        board = which;
        _shown = null;
        ClearRows();
        if (boardText is not null)
        {
            boardText.Value = BoardScene is null ? AllLevelsTitle : levelTitles[board - 1];
            boardText.FontSize = boardText.Value.Length > LongTitle ? LongTitleSize : TitleSize;
        }
        Say("");
        if (BoardScene is null)
        {
            GetScores();
            return;
        }
        ShowLevel(Services.LevelBoards.Board(BoardScene));
    }

    /// <summary>Fetches the run at row <paramref name="row"/> of the level's board, to watch it once it has come.</summary>
    public void WatchRow(int row)
    {
        if (BoardScene is not { } scene || _shown is null || row >= _shown.Records.Count)
        {
            return;
        }
        _fetching = true;
        _runShown = TopRunState.None;
        Services.LevelBoards.FetchTopRun(scene, row + 1);
        Say(FetchingText);
    }

    protected override void Update()
    {
        if (BoardScene is { } scene && Services.LevelBoards.Board(scene) is var view && !ReferenceEquals(view, _shown))
        {
            ShowLevel(view);
        }
        if (!_fetching)
        {
            return;
        }
        var run = Services.LevelBoards.TopRun;
        if (run == _runShown)
        {
            return;
        }
        _runShown = run;
        switch (run)
        {
            case TopRunState.Ready:
                _fetching = false;
                Services.LevelBoards.WatchFetched();
                break;
            case TopRunState.Offline:
                _fetching = false;
                Say(RunOfflineText);
                break;
            case TopRunState.Gone:
                _fetching = false;
                Say(RunGoneText);
                break;
        }
    }

    // Leaving the page leaves the level boards: it opens again on the board of every score.
    protected override void OnDisable()
    {
        if (board != 0)
        {
            board = 0;
            ClearRows();
            if (boardText is not null)
            {
                boardText.Value = AllLevelsTitle;
                boardText.FontSize = TitleSize;
            }
        }
        _fetching = false;
        _runShown = TopRunState.None;
        Say("");
    }

    private void ShowLevel(LevelBoardView view)
    {
        _shown = view;
        var savedName = Services.Store.GetString(SaveKeys.SavedName);
        for (var k = 0; k < nameText.Count; k++)
        {
            var has = k < view.Records.Count;
            if (has)
            {
                var record = view.Records[k];
                var own = record.PlayerName == savedName && savedName.Length > 0;
                nameText[k].Value = own ? record.PlayerName + YouSuffix : record.PlayerName;
                nameText[k].Color = own ? Color.White : _blankNames[k].Color;
                if (k < scoreText.Count)
                {
                    scoreText[k].Value = record.Score.ToString();
                }
            }
            if (k < watchButtons.Count)
            {
                watchButtons[k].SetActive(has);
            }
        }
        if (ownRow is not null)
        {
            var below = view.OwnPlace > nameText.Count;
            ownRow.SetActive(below);
            if (below)
            {
                ownPlaceText!.Value = view.OwnPlace + ".";
                ownNameText!.Value = savedName + YouSuffix;
                ownScoreText!.Value = view.OwnScore.ToString();
            }
        }
        if (!_fetching)
        {
            Say(view.State switch
            {
                BoardState.Loading => LoadingText,
                BoardState.Offline => OfflineText,
                _ => view.Records.Count == 0 ? EmptyText : "",
            });
        }
    }

    private void RememberBlankRows()
    {
        _blankNames.Clear();
        _blankScores.Clear();
        foreach (var label in nameText)
        {
            _blankNames.Add((label.Value, label.Color));
        }
        foreach (var label in scoreText)
        {
            _blankScores.Add(label.Value);
        }
    }

    // The rows as the scene built them, so one board's rows never show on another's.
    private void ClearRows()
    {
        for (var k = 0; k < nameText.Count && k < _blankNames.Count; k++)
        {
            (nameText[k].Value, nameText[k].Color) = _blankNames[k];
        }
        for (var k = 0; k < scoreText.Count && k < _blankScores.Count; k++)
        {
            scoreText[k].Value = _blankScores[k];
        }
        foreach (var button in watchButtons)
        {
            button.SetActive(false);
        }
        ownRow?.SetActive(false);
    }

    private void Say(string text)
    {
        if (messageText is not null)
        {
            messageText.Value = text;
        }
    }
}
