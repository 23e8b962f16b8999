using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>Shows a shop tile's mark while its skin is the one worn, so the player sees which card is equipped.</summary>
public sealed class EquippedMark : Behaviour
{
    public Sprite? sprite;
    public bool runner;
    public GameObject? mark;

    protected override void Update()
    {
        if (mark is null || sprite is null)
        {
            return;
        }
        var worn = Services.Store.GetString(runner ? SaveKeys.EquipedSkin : SaveKeys.EquipedAirplane);
        var equipped = string.Equals(worn, sprite.Name, StringComparison.Ordinal);
        if (mark.ActiveSelf != equipped)
        {
            mark.SetActive(equipped);
        }
    }
}
