using Haul.Engine.UI;

namespace Haul;

/// <summary>A pet's medal: the pet's picture in the frame of its rarity (state 0 SSR, 1 SP).</summary>
public sealed class PetMedal : Behaviour
{
    [AutoBind("")] Image _medalIcon = null!;
    [AutoBind] ImageStateSwitcher _medalUp = null!;
    [AutoBind] ImageStateSwitcher _medalDown = null!;

    protected override void Awake() => this.AutoBind();

    /// <summary>Shows the medal of pet <paramref name="id"/> of prop kind <paramref name="level"/> (0 SSR, 1 SP); no picture for an unknown pet.</summary>
    public void Set(int level, int id)
    {
        int state = level != 0 ? 1 : 0;
        _medalUp.SetState(state);
        _medalDown.SetState(state);
        PetView.SetPicture(_medalIcon, PetSystem.GetPetInfo(level, id)?.avatar);
    }
}
