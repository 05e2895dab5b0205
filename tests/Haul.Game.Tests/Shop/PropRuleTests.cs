/*
 * Tests the prop rules directly on the save data, with no screen involved. Counts live in
 * Data.Props and owned pets in Data.Pets under the same kind of key, the prop type shifted left by
 * eight plus a sub id, so a drawn pet goes to one dictionary or the other. Tests set counts by
 * hand, call one rule and read the dictionaries back; the last one goes through a stored file,
 * because the repair happens in Init.
 */
using Haul.Tests.Support;

namespace Haul.Tests.Shop;

/// <summary>Granting props and pets, the ad-free test, combining fragments and the repair of edited counts.</summary>
public sealed class PropRuleTests : StaticStateTest
{
    /// <summary>
    /// The full name is needed because the namespace Haul.Tests.SaveData would otherwise hide the
    /// class.
    /// </summary>
    static Haul.SaveData Data => Haul.SaveData.Ins;

    const int Fs = 6 << 8, Os = 7 << 8, FsS = 8 << 8, OsS = 9 << 8;

    [Theory]
    [InlineData(PropType.Ssr, 3, 3)]
    [InlineData(PropType.Sp, 2, 0x102)]
    public void A_pet_drawn_first_joins_the_pets_and_every_later_draw_is_a_medal(PropType type, int subId, int key)
    {
        Data.AddProp(type, subId);

        var pet = Data.Pets[key];
        Assert.Equal((key, 1, 0, 0), (pet.id, pet.level, pet.skill, pet.skillTry));
        Assert.False(Data.Props.ContainsKey(key));

        // The level is raised so that a later draw which replaced the pet with a new one at level
        // 1 would be noticed.
        pet.level = 7;
        Data.AddProp(type, subId);
        Data.AddProp(type, subId);

        // Three draws give one pet and two medals. Nothing is saved along the way; that is left to
        // the caller.
        Assert.Equal(2, Data.Props[key]);
        Assert.Equal(7, Data.Pets[key].level); // the owned pet is left as it is
        Assert.False(File.Exists(Data.FileDataName()));
    }

    [Theory]
    [InlineData(PropType.LevelUp, 0, 1)]
    [InlineData(PropType.SkillUp, 5, 6)]
    [InlineData(PropType.CardO, 0, 1)]
    [InlineData(PropType.CardFsS, 119, 120)]
    public void Other_kinds_add_one_to_their_count_a_missing_one_counting_as_none(PropType type, int before, int after)
    {
        int key = (int)type << 8;
        if (before > 0) Data.Props[key] = before;

        Data.AddProp(type, 0);

        Assert.Equal(after, Data.Props[key]);
        // The grant must touch its own key only.
        Assert.Single(Data.Props);
    }

    public static TheoryData<string, int[], bool> AdFree => new()
    {
        // owned keys and counts, alternating → ad-free
        { "nothing", [], false },
        { "only CardO", [0x500, 1], true },
        { "CardF", [0x400, 3], true },
        { "CardFs", [Fs, 1], true },
        { "CardOs", [Os, 2], true },
        { "fragments only", [FsS, 500, OsS, 50], false },
        { "a used-up privilege", [0x500, 0, 0x200, 9], false },
    };

    [Theory]
    [MemberData(nameof(AdFree))]
    public void Any_owned_privilege_makes_the_player_ad_free_and_fragments_do_not(string what, int[] owned, bool adFree)
    {
        // Reads the array in pairs: [0x500, 0, 0x200, 9] gives a privilege with count 0 and nine
        // of another prop.
        for (int i = 0; i < owned.Length; i += 2) Data.Props[owned[i]] = owned[i + 1];
        Assert.True(adFree == Data.IsAdFree(), what);
    }

    /// <summary>
    /// One call makes one privilege, even when there are fragments for two: 250 leaves 130, not 10.
    /// </summary>
    [Theory]
    [InlineData(FsS, 120, true, 0, Fs)]
    [InlineData(FsS, 250, true, 130, Fs)]
    [InlineData(FsS, 119, false, 119, Fs)]
    [InlineData(OsS, 6, true, 0, Os)]
    [InlineData(OsS, 5, false, 5, Os)]
    public void Fragments_combine_by_their_recipe(int key, int count, bool mixed, int left, int result)
    {
        Data.Props[key] = count;
        // Starting from one privilege shows that the result is added to the count and does not
        // replace it.
        Data.Props[result] = 1;

        Assert.Equal(mixed, Data.MixFragments(key));

        Assert.Equal(left, Data.Props[key]);
        Assert.Equal(mixed ? 2 : 1, Data.Props[result]);
    }

    [Fact]
    public void Only_fragments_combine()
    {
        Data.Props[0x200] = 500;
        Assert.False(Data.MixFragments(0x200));
        // A need of 0 marks a prop that cannot be combined. It must not be read as a free recipe,
        // so even 500 of them are refused.
        Assert.Equal(0, Haul.SaveData.MixNeed(0x200));
        Assert.Equal((120, 6), (Haul.SaveData.MixNeed(FsS), Haul.SaveData.MixNeed(OsS)));
        Assert.Equal([0x200], Data.Props.Keys);
    }

    [Fact]
    public void Loading_sets_negative_counts_to_zero_and_drops_kinds_the_catalogue_lacks()
    {
        // JSON keys are decimal: 512 is 0x200, 3072 is 0xC00 and 7936 is 0x1F00. The negative
        // count stays as an entry of 0, while 7936 and -256 are removed altogether.
        Assert.True(FileStorage.AesSave(new Haul.SaveData().FileDataName(), """{"Props":{"512":-4,"7936":3,"3":2,"3072":1,"-256":5}}"""));

        var data = Haul.SaveData.Ins;
        data.Init();

        Assert.Equal(new Dictionary<int, int> { [0x200] = 0, [3] = 2, [0xC00] = 1 }, data.Props);
    }
}
