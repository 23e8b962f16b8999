namespace FlipBeat.Engine;

// Opening scenes: at once, at the end of the frame, or a couple of frames later.
public sealed partial class World
{
    public void LoadScene(int index) => RequestScene(index, 0);

    public void LoadScene(string name) => RequestScene(SceneIndex(name), 0);

    /// <summary>Opens the scene a couple of frames later, as a load in the background would.</summary>
    public void LoadSceneInBackground(int index) => RequestScene(index, 2);

    public void LoadSceneInBackground(string name) => RequestScene(SceneIndex(name), 2);

    private int SceneIndex(string name)
    {
        var index = Scenes.IndexOf(name);
        if (index < 0)
        {
            Services.Log.Write($"no scene named '{name}'");
        }
        return index;
    }

    private void RequestScene(int index, int frames)
    {
        if (!Scenes.Has(index))
        {
            return;
        }
        _pendingScene = index;
        _pendingSceneFrames = frames;
    }

    /// <summary>Opens a scene at once: everything not kept alive goes, then the scene's builder runs.</summary>
    public void OpenSceneNow(int index)
    {
        foreach (var o in _objects)
        {
            if (!o.Destroyed && !RootOf(o)._keepAlive)
            {
                MarkDestroyed(o);
            }
        }
        RemoveDestroyed();
        UI.SceneOpening();
        SceneOpening?.Invoke(this, index);
        ActiveSceneIndex = index;
        ActiveSceneName = Scenes.NameOf(index);
        Build(Scenes.Builder(index));
    }

    public void OpenSceneNow(string name) => OpenSceneNow(Scenes.IndexOf(name) is var i and >= 0 ? i : throw new ArgumentException($"no scene named '{name}'"));

    private static GameObject RootOf(GameObject o)
    {
        var t = o.Transform;
        while (t.Parent is not null)
        {
            t = t.Parent;
        }
        return t.GameObject;
    }


    private void RunSceneChange()
    {
        if (_pendingScene < 0)
        {
            return;
        }
        if (_pendingSceneFrames > 0)
        {
            _pendingSceneFrames--;
            return;
        }
        var index = _pendingScene;
        _pendingScene = -1;
        OpenSceneNow(index);
    }
}
