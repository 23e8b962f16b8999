using FlipBeat.Engine;

namespace FlipBeat.Game;

/// <summary>
/// Shows a shop tile's mark while its skin is the one worn, so the player sees which card is equipped, and hides
/// its owned badge meanwhile: every worn tile reads EQUIPPED alone, owned from the start or not.
/// </summary>
public sealed class EquippedMark : Behaviour
{
    public Sprite? sprite;
    public bool runner;
    public GameObject? mark;
    public GameObject? ownedBadge;

    protected override void Update()
    {
        if (mark is null || sprite is null)
        {
            return;
        }
        var equipped = Skins.IsWorn(Services.Store, runner, sprite);
        if (mark.ActiveSelf != equipped)
        {
            mark.SetActive(equipped);
        }
        if (ownedBadge is not null && ownedBadge.ActiveSelf == equipped)
        {
            ownedBadge.SetActive(!equipped);
        }
    }
}
