namespace Haul;

/// <summary>The kinds of countable props; a prop key is kind &lt;&lt; 8 | sub id.</summary>
public enum PropType
{
    /// <summary>SSR pet medals (sub id: the pet number); a pet and its medals share the key.</summary>
    Ssr = 0,
    /// <summary>SP pet medals.</summary>
    Sp = 1,
    LevelUp = 2,
    SkillUp = 3,
    CardF = 4,
    CardO = 5,
    CardFs = 6,
    CardOs = 7,
    /// <summary>Fragments of <see cref="CardFs"/>.</summary>
    CardFsS = 8,
    /// <summary>Fragments of <see cref="CardOs"/>.</summary>
    CardOsS = 9,
}
