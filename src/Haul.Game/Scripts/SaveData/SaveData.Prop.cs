namespace Haul;

// Granting props and the ad-free test.
public partial class SaveData
{
    /// <summary>
    /// Grants one unit of the prop key <c>type &lt;&lt; 8 | subId</c>: a pet not yet owned joins the collection,
    /// an owned pet and every other prop add one to its count. Does not save.
    /// </summary>
    public void AddProp(PropType type, int subId)
    {
        int key = (int)type << 8 | subId;
        if (type is PropType.Ssr or PropType.Sp && !Pets.ContainsKey(key))
        {
            Pets[key] = new PetData { id = key, level = 1, skill = 0, skillTry = 0 };
            return;
        }
        Props[key] = PropCountOf(key) + 1;
    }

    /// <summary>True while any of the four ad-free privileges is owned.</summary>
    public bool IsAdFree() =>
        PropCountOf((int)PropType.CardF << 8) > 0 || PropCountOf((int)PropType.CardO << 8) > 0
        || PropCountOf((int)PropType.CardFs << 8) > 0 || PropCountOf((int)PropType.CardOs << 8) > 0;
}
