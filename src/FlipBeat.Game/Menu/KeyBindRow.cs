using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// A settings row that binds a key: its button asks for a key, the next key pressed is saved (one that cannot be
/// bound is passed over), and Escape or the pad's back button leave the old key.
/// </summary>
public sealed class KeyBindRow : Behaviour
{
    public const string Waiting = "PRESS A KEY";

    public string saveKey = SaveKeys.TapKey;
    public Text? valueText;

    /// <summary>Waiting for a key.</summary>
    public bool listening;

    protected override void Start() => Show();

    /// <summary>Shows the key bound now.</summary>
    public void Refresh() => Show();

    /// <summary>The row's button: wait for the next key.</summary>
    public void Listen()
    {
        listening = true;
        World.UI.KeysCapturedBy = this;
        if (valueText.IsAlive())
        {
            valueText.Value = Waiting;
        }
    }

    protected override void Update()
    {
        if (!listening)
        {
            return;
        }
        if (Input.KeyDown(Key.Escape) || Input.KeyDown(Key.Back))
        {
            Stop();
            return;
        }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (Input.KeyDown(k) && KeyBindings.Bind(World, saveKey, k))
            {
                Stop();
                return;
            }
        }
    }

    protected override void OnDisable()
    {
        if (listening)
        {
            Stop();
        }
    }

    private void Stop()
    {
        listening = false;
        if (World.UI.KeysCapturedBy == this)
        {
            World.UI.KeysCapturedBy = null;
        }
        Show();
    }

    private void Show()
    {
        if (valueText.IsAlive())
        {
            valueText.Value = KeyBindings.Name(KeyBindings.Current(Services.Store, saveKey));
        }
    }
}
