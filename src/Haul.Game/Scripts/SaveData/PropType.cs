namespace Haul;

/// <summary>Prop kinds; a prop key is the kind shifted left by 8 bits, or-ed with a sub id.</summary>
public enum PropType
{
    Ssr = 0,
    Sp = 1,
    LevelUp = 2,
    SkillUp = 3,
    CardF = 4,
    CardO = 5,
    CardFs = 6,
    CardOs = 7,
    CardFsS = 8,
    CardOsS = 9,
}
