using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>The equipped runner and airplane skins, kept for the whole run of the application and restored at launch.</summary>
public sealed class Skins : Behaviour
{
    public const string FirstRunnerSkin = "Regular";
    public const string FirstAirplane = "Airplane1";

    private static readonly ClassWide<Skins> s_instance = new();

    public static Skins? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public Sprite? player;
    public Sprite? airplane;
    public Sprite? defaultAirplane;

    protected override void Awake()
    {
        instance = this;
        World.KeepAlive(GameObject);
        RestoreRunner();
        RestoreAirplane();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // On the first run no runner skin is held, so every view shows its own default until the next launch.
    private void RestoreRunner()
    {
        var store = Services.Store;
        var name = store.GetString(SaveKeys.EquipedSkin);
        if (name == "")
        {
            store.SetString(SaveKeys.EquipedSkin, FirstRunnerSkin);
            return;
        }
        player = World.Assets.LoadSprite(name);
    }

    private void RestoreAirplane()
    {
        var store = Services.Store;
        var name = store.GetString(SaveKeys.EquipedAirplane);
        if (name == "")
        {
            store.SetString(SaveKeys.EquipedAirplane, FirstAirplane);
            SetAirplane(defaultAirplane);
            return;
        }
        airplane = World.Assets.LoadSprite(name);
    }

    /// <summary>Whether the sprite is the runner (or airplane) skin worn now.</summary>
    public static bool IsWorn(IKeyValueStore store, bool runner, Sprite sprite) =>
        string.Equals(store.GetString(runner ? SaveKeys.EquipedSkin : SaveKeys.EquipedAirplane), sprite.Name, StringComparison.Ordinal);

    public void SetSkin(Sprite sprite)
    {
        player = sprite;
        Services.Store.SetString(SaveKeys.EquipedSkin, sprite.Name);
        if (MenuPlayer.instance.IsAlive())
        {
            MenuPlayer.instance.UpdateU();
        }
    }

    /// <summary>No view is told: the airplane views follow the holder on every physics step.</summary>
    public void SetAirplane(Sprite? sprite)
    {
        airplane = sprite;
        if (sprite is not null)
        {
            Services.Store.SetString(SaveKeys.EquipedAirplane, sprite.Name);
        }
    }
}
