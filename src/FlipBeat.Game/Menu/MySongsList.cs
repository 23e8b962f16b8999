using FlipBeat.Engine;

namespace FlipBeat.Game.Menu;

/// <summary>
/// The rows of My songs: built from the song list, and built again when the song desk says the list changed
/// (an import was kept) or a song was removed; a removal is asked first.
/// </summary>
public sealed class MySongsList : Behaviour
{
    public IReadOnlyList<MySong> Songs { get; set; } = [];
    public Action<MySong>? Build { get; set; }
    public GameObject? Empty { get; set; }
    public GameObject? Confirm { get; set; }
    public Text? Question { get; set; }
    public ScrollView? Scroll { get; set; }

    /// <summary>Told of each song removed, after its own removal ran.</summary>
    public event Action<MySong>? Removed;

    private readonly List<GameObject> _rows = [];
    private int _version = -1;
    private MySong? _asked;

    protected override void Update()
    {
        if (Services.Get<SongDesk>().Desk is { } desk && desk.SongsVersion != _version)
        {
            _version = desk.SongsVersion;
            Refill();
        }
    }

    public void Refill()
    {
        foreach (var row in _rows)
        {
            World.Destroy(row);
        }
        _rows.Clear();
        if (Scroll?.Content is { } content)
        {
            var before = content.Transform.Children.Count;
            foreach (var song in Songs)
            {
                Build?.Invoke(song);
            }
            var children = content.Transform.Children;
            for (var i = before; i < children.Count; i++)
            {
                _rows.Add(children[i].GameObject);
            }
            ContentHeight.Fit(content);
        }
        Empty?.SetActive(Songs.Count == 0);
    }

    public void Ask(MySong song)
    {
        _asked = song;
        if (Question is not null)
        {
            Question.Value = $"Remove \"{song.Title}\"?\n{song.Removes ?? "Its levels and best distances go; the song file you imported from stays."}";
        }
        Confirm?.SetActive(true);
    }

    public void RemoveAsked()
    {
        Confirm?.SetActive(false);
        if (_asked is { Remove: { } remove } song)
        {
            remove();
            if (Songs is IList<MySong> { IsReadOnly: false } list)
            {
                list.Remove(song);
            }
            _asked = null;
            Refill();
            Removed?.Invoke(song);
        }
    }
}
