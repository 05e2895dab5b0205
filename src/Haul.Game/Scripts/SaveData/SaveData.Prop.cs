namespace Haul;

// Props: grants, the ad-free privileges, fragment combination and the repair of edited counts.
public partial class SaveData
{
    /// <summary>The fragment recipes: fragment key → (fragments needed, the privilege they make).</summary>
    static readonly Dictionary<int, (int Need, PropType Result)> Recipes = new()
    {
        [(int)PropType.CardFsS << 8] = (120, PropType.CardFs),
        [(int)PropType.CardOsS << 8] = (6, PropType.CardOs),
    };

    /// <summary>
    /// Grants one unit of key type &lt;&lt; 8 | subId. An SSR or SP pet not yet owned joins the pets (level 1,
    /// skill 0) and nothing else happens; an owned one, and every other kind, adds one to the count. Does not save.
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

    /// <summary>Any of the four ad-free privileges is owned; fragments do not count.</summary>
    public bool IsAdFree()
    {
        for (var type = PropType.CardF; type <= PropType.CardOs; type++)
            if (PropCountOf((int)type << 8) > 0) return true;
        return false;
    }

    /// <summary>Fragments needed to combine the fragment key into a privilege; 0 for a key that is no fragment.</summary>
    public static int MixNeed(int key) => Recipes.TryGetValue(key, out var recipe) ? recipe.Need : 0;

    /// <summary>
    /// Combines fragments of <paramref name="key"/> into one privilege, taking the recipe from the count held now.
    /// False, with nothing changed, when the key is no fragment or the fragments fall short. Does not save.
    /// </summary>
    public bool MixFragments(int key)
    {
        if (!Recipes.TryGetValue(key, out var recipe)) return false;
        int count = PropCountOf(key);
        if (count < recipe.Need) return false;
        Props[key] = count - recipe.Need;
        AddProp(recipe.Result, 0);
        return true;
    }

    // An edited save could hold negative counts or kinds the catalogue lacks, which no screen can show.
    void RepairProps()
    {
        Props ??= new Dictionary<int, int>();
        foreach (var key in Props.Keys.ToList())
        {
            if (PropInfo.Get(key) == null) Props.Remove(key);
            else if (Props[key] < 0) Props[key] = 0;
        }
    }
}
