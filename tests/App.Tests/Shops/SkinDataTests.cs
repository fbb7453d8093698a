/*
 * Checks the tailor's skin data in three ways: the unlock rules and icons on lines made by hand,
 * the contents of the authored database, and the loader's messages for broken files. The hand-made
 * lines come from Line and the shared hair and outfit entries, and need no host. Tests on the
 * authored data load it through a ShopRig. The broken files are JSON templates whose placeholders
 * are filled in just before they are parsed and built.
 */
using App.Localizations;
using App.NorivaSkins;
using App.NorivaSkins.MasterData;
using App.Shops.ShopItems;
using UnlockType = App.NorivaSkins.MasterData.NorivaSkinShopItemMasterData.NorivaSkinShopItemUnlockType;

namespace App.Tests.Shops;

public sealed class SkinDataTests
{
    private static readonly LocalizeStringTable Name = new("名", "Name", "名", "이름", "Nom", "Name", "Nombre", "Nome");
    private static readonly LocalizeLargeStringTable Text = new("説明", "Text", "说明", "설명", "Texte", "Text", "Texto", "Testo");
    private static readonly NorivaHairMetaData Beret = new(Name, Text, "icons/beret", NorivaHairType.Beret);
    private static readonly NorivaWearMetaData Overall = new(Name, Text, "icons/overall", NorivaWearType.OdoSmith);

    /// <summary>
    /// With no hair and no outfit given, the outfit falls back to Overall, so a plain call makes an
    /// outfit line. Passing only a hair leaves the outfit null, and passing both makes a pair.
    /// </summary>
    private static NorivaSkinShopItemMasterData Line(UnlockType type, int count, NorivaHairMetaData? hair = null, NorivaWearMetaData? wear = null)
        => new(900, Name, Text, hair, wear ?? (hair is null ? Overall : null), type, count);

    /// <summary>
    /// Columns: rule, count needed, S ranks held, boss defeated, unlocked, just now unlocked. SRank
    /// with 3 is just now unlocked at 3 and no longer at 4. SRankAndWin also needs the boss and
    /// stays just now unlocked above its count, as 27 against 26 shows. None ignores its count of 5
    /// and does not report itself as new.
    /// </summary>
    public static TheoryData<UnlockType, int, int, bool, bool, bool> Rules() => new()
    {
        { UnlockType.SRank, 3, 2, false, false, false },
        { UnlockType.SRank, 3, 3, false, true, true },
        { UnlockType.SRank, 3, 4, false, true, false },
        { UnlockType.SRank, 3, 4, true, true, false },
        { UnlockType.SRankAndWin, 0, 0, false, false, false },
        { UnlockType.SRankAndWin, 0, 0, true, true, true },
        { UnlockType.SRankAndWin, 26, 25, true, false, false },
        { UnlockType.SRankAndWin, 26, 27, true, true, true },
        { UnlockType.None, 5, 0, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_line_is_unlocked_and_just_now_unlocked_by_its_rule(UnlockType type, int need, int sRanks, bool bossDefeated, bool unlocked, bool justNow)
    {
        var line = Line(type, need);
        Assert.Equal(unlocked, line.IsUnlocked(sRanks, bossDefeated));
        Assert.Equal(justNow, line.IsJustNowUnlocked(sRanks, bossDefeated));
        // The shop line must give the same answer as the skin it wraps; its price plays no part.
        Assert.Equal(unlocked, ShopItem.Of(line, 100).IsUnlocked(sRanks, bossDefeated));
    }

    [Fact]
    public void An_unknown_unlock_type_stops_every_rule()
    {
        // 7 is not a defined unlock type. The rules must throw for it instead of treating it as
        // locked or open.
        var line = Line((UnlockType)7, 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.IsUnlocked(0, false));
        // The result is not enumerated here, so GetNewOffer has to evaluate the rules during the
        // call for the exception to be seen.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NorivaSkinDatabase([], [], [ShopItem.Of(line, 1)]).GetNewOffer(0, false));
    }

    [Fact]
    public void The_icon_is_the_hair_s_then_the_outfit_s_and_only_a_pair_has_a_sub_icon()
    {
        var outfit = Line(UnlockType.None, 0);
        // The part a line lacks is reported as the plain one: Default hair here, and Normal wear
        // for the hair line below.
        Assert.Equal((NorivaHairType.Default, NorivaWearType.OdoSmith, "icons/overall", (string?)null), (outfit.HairType, outfit.WearType, outfit.HUDIconSprite, outfit.SubIcon));
        var hair = Line(UnlockType.None, 0, Beret);
        Assert.Equal((NorivaHairType.Beret, NorivaWearType.Normal, "icons/beret", (string?)null), (hair.HairType, hair.WearType, hair.HUDIconSprite, hair.SubIcon));
        var pair = Line(UnlockType.None, 0, Beret, Overall);
        // A pair shows the hair as its main icon and moves the outfit's icon to the sub icon.
        Assert.Equal(("icons/beret", "icons/overall"), (pair.HUDIconSprite, pair.SubIcon));
        Assert.Equal(("icons/beret", "icons/overall"), (ShopItem.Of(pair, 1).GetIconSprite(), ShopItem.Of(pair, 1).GetSubIconSprite()));
    }

    [Fact]
    public void The_first_of_two_entries_of_one_type_is_the_one_found_and_a_missing_type_finds_none()
    {
        // Differs from Beret only in its icon, so Assert.Same can tell which of the two was
        // returned.
        var later = new NorivaHairMetaData(Name, Text, "icons/other", NorivaHairType.Beret);
        var database = new NorivaSkinDatabase([Beret, later], [Overall], []);
        Assert.Same(Beret, database.GetMetadata(NorivaHairType.Beret));
        Assert.Same(Overall, database.GetMetadata(NorivaWearType.OdoSmith));
        Assert.Null(database.GetMetadata(NorivaHairType.Bunny));
        Assert.Null(database.GetMetadata(NorivaWearType.LapinCheri));
    }

    [Theory]
    [InlineData(0, false, new int[0])]
    [InlineData(1, false, new[] { 803 })]
    [InlineData(2, false, new[] { 811 })]
    [InlineData(10, false, new[] { 813 })]
    [InlineData(11, false, new int[0])]
    [InlineData(26, false, new int[0])]
    [InlineData(26, true, new[] { 815 })]
    [InlineData(27, true, new[] { 815 })]
    public void The_tailor_s_new_offers_are_the_lines_that_open_at_exactly_this_count(int sRanks, bool bossDefeated, int[] ids)
    {
        using var rig = new ShopRig();
        Assert.Equal(ids, rig.Skins.GetNewOffer(sRanks, bossDefeated).Select(s => s.Id));
    }

    [Fact]
    public void The_authored_database_presents_every_hair_style_and_outfit_once_and_sells_each_owned_type()
    {
        using var rig = new ShopRig();
        // Compares whole sequences, so a missing, doubled or misplaced entry fails; the metadata
        // must follow the order of the enum's values.
        Assert.Equal(Enum.GetValues<NorivaHairType>(), rig.Skins.NorivaHairMetaData.Select(h => h.HairType));
        Assert.Equal(Enum.GetValues<NorivaWearType>(), rig.Skins.NorivaWearMetaData.Select(w => w.WearType));
        var sold = rig.Skins.ShopItems.Select(l => l.NorivaSkinMasterDataRef!).ToArray();
        // Skip(1) leaves out the plain first value, which is not for sale. Both sides are sorted,
        // so shelf order is free, but a type sold twice or not at all fails.
        Assert.Equal(Enum.GetValues<NorivaHairType>().Skip(1).Order(), sold.Select(s => s.HairType).Where(h => h != NorivaHairType.Default).Order());
        Assert.Equal(Enum.GetValues<NorivaWearType>().Skip(1).Order(), sold.Select(s => s.WearType).Where(w => w != NorivaWearType.Normal).Order());
        Assert.All(rig.Skins.ShopItems, l => Assert.Equal(ShopItemType.Skin, l.ItemType));
    }

    /// <summary>
    /// Each row pairs a broken file with the exact message expected. HAIR, WEAR and NAME are
    /// placeholders that the test replaces, so a row spells out only the part that matters.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { """{ "norivaHairMetaData": [], "norivaWearMetaData": [], "skinItems": [], "shopItems": [] }""", "norivaHairMetaData has no entry for Default" },
        { """{ "norivaHairMetaData": [ HAIR ], "norivaWearMetaData": [ WEAR ], "skinItems": [ { "id": 801, "itemName": NAME, "caption": NAME, "hair": null, "wear": null, "unlockType": "None", "unlockSRankCount": 0 } ], "shopItems": [] }""", "skinItems[0] (id 801): it unlocks neither a hair style nor an outfit" },
        { """{ "norivaHairMetaData": [ HAIR ], "norivaWearMetaData": [ WEAR ], "skinItems": [ { "id": 801, "itemName": NAME, "caption": NAME, "hair": "Beret", "wear": null, "unlockType": "SRank", "unlockSRankCount": -1 } ], "shopItems": [] }""", "skinItems[0] (id 801): unlockSRankCount -1 is below 0" },
        { """{ "norivaHairMetaData": [ HAIR ], "norivaWearMetaData": [ WEAR ], "skinItems": [], "shopItems": [ { "itemType": "Skin", "skinId": 802, "odoStoneCountPrice": 5 } ] }""", "shopItems[0]: skinId 802 names no skin of skinItems" },
        { """{ "norivaHairMetaData": [ HAIR ], "norivaWearMetaData": [ WEAR ], "skinItems": [], "shopItems": [ { "itemType": "Item", "itemId": 101, "odoStoneCountPrice": 5 } ] }""", "shopItems[0]: the tailor sells skin lines only" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_tailor_s_file_that_cannot_be_used_is_refused_naming_the_entry(string json, string problem)
    {
        const string name = """{ "japanese": "a", "english": "a", "chinese": "a", "korean": "a", "french": "a", "german": "a", "spanish": "a", "italian": "a" }""";
        // One entry for each enum value, so the completeness check passes and the row's own
        // mistake is what gets reported. In a $$ raw string, double braces insert a value and
        // single braces are plain JSON.
        var hair = string.Join(", ", Enum.GetNames<NorivaHairType>().Select(h => $$"""{ "hairType": "{{h}}", "skinName": {{name}}, "description": {{name}}, "icon": "x" }"""));
        var wear = string.Join(", ", Enum.GetNames<NorivaWearType>().Select(w => $$"""{ "wearType": "{{w}}", "skinName": {{name}}, "description": {{name}}, "icon": "x" }"""));
        // Replace is case-sensitive, so keys such as norivaHairMetaData and itemName are left
        // alone and only the capital placeholders change.
        var record = System.Text.Json.JsonSerializer.Deserialize(json.Replace("HAIR", hair).Replace("WEAR", wear).Replace("NAME", name), ShopsJsonContext.Default.NorivaSkinDatabaseRecord)!;
        // Build returns its problem as text rather than throwing. The predicate accepts whatever
        // it is asked about, so it cannot be the cause of a refusal here.
        Assert.Equal(problem, NorivaSkinDatabaseLoader.Build(record, _ => true, out _));
    }
}
