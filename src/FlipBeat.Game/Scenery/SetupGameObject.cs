using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Switches lists of objects on and off when the scene is made; switching off comes last.</summary>
public sealed class SetupGameObject : Behaviour
{
    public List<GameObject> enabledOnAwake = new();
    public List<GameObject> disableOnAwake = new();

    protected override void Awake()
    {
        SetAll(enabledOnAwake, true);
        SetAll(disableOnAwake, false);
    }

    private static void SetAll(List<GameObject> objects, bool active)
    {
        foreach (var o in objects)
        {
            if (o.IsAlive())
            {
                o.SetActive(active);
            }
        }
    }
}
