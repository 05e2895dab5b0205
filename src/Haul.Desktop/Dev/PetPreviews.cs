using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Desktop.Dev;

/// <summary>How the pet and skin screens open for a look.</summary>
static class PetPreviews
{
    /// <summary>
    /// The details of a pet on its way up, on the level tab ("--shots" takes this one); a second and a half
    /// later on the skill tab (a run of "--frames 600" shows that one).
    /// </summary>
    [PanelPreview(typeof(PetsUI), Seconds = 0.6f)]
    static void Details()
    {
        var climbing = SaveData.Ins.Pets.Values.FirstOrDefault(p => p.level > 1 && p.level < (PetSystem.GetPetInfo(p.id)?.maxLevel ?? 0));
        if (climbing != null) PetsUI.Show(climbing);
        else PetsUI.Ins.Open();
        SkillTabLater().Forget("[Preview] pets:");
    }

    static async Task SkillTabLater()
    {
        await Frame.Delay(1.5f);
        if (PetsUI.Ins.IsActive && !PetsUI.Ins.IsSkillTab) PetsUI.Ins.Go!.transform.Find("@Tab")?.sceneObject.GetComponent<Button>()?.onClick.Invoke();
    }

    /// <summary>The sheet as the map choice opens it, with its callback.</summary>
    [PanelPreview(typeof(SelectPetUI), Seconds = 0.9f)]
    static void Choice()
    {
        SelectPetUI.Ins.onSelectConfirmed = pet => TextUI.Ins.Add("已选择：" + (pet == null ? "无" : PetSystem.GetPetInfo(pet.id)?.name));
        SelectPetUI.Ins.Open();
    }

    /// <summary>The gift as it looks once its coins are out; opened directly, so nothing is granted or saved.</summary>
    [PanelPreview(typeof(ThanksUI), Seconds = 1.0f)]
    static void Gift() => ThanksUI.Ins.Open();
}
