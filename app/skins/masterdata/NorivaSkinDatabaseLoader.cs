/*
 * Turns the tailor's deserialised record into a NorivaSkinDatabase, stopping at the first problem
 * found. Load runs Build as the check inside CheckedContent.Load and keeps the database that Build
 * hands out. Build works in dependency order: hair and outfit presentations first, then skins that
 * refer to them, then shop lines that refer to skins. Problems travel as strings through Build,
 * Presentation and SkinProblem alike, with null meaning that the check passed.
 */
using App.Magics;
using App.Shops.ShopItems;
using App.Utilities.Content;
using Platform.Assets;
using UnlockType = App.NorivaSkins.MasterData.NorivaSkinShopItemMasterData.NorivaSkinShopItemUnlockType;

namespace App.NorivaSkins.MasterData;

/// <summary>
/// Reads the tailor's file and checks it whole: every hair style and outfit presented once with its texts in the eight
/// languages and an icon that exists, every skin with a unique id that unlocks something presented, and every line a
/// skin line naming one of them at a price of 0 or more.
/// </summary>
public static class NorivaSkinDatabaseLoader
{
    /// <exception cref="AssetNotFoundException">No such file.</exception>
    /// <exception cref="AssetFormatException">The file cannot be read, or an entry is not one the tailor can use.</exception>
    public static NorivaSkinDatabase Load(AssetDatabase assets, string address = NorivaSkinDatabase.Address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // The callback can return only a problem text, so the built database leaves it through
        // this captured variable.
        NorivaSkinDatabase? database = null;
        CheckedContent.Load<NorivaSkinDatabaseRecord>(assets, ShopsJsonContext.Default, address, record =>
        {
            var problem = Build(record, icon => LocalizedTextCheck.NamesFile(assets, icon), out var built);
            database = built;
            return problem;
        });
        // Build leaves the database null only when it returns a problem, and a problem ends the
        // load with an exception, so a normal return has a database.
        return database!;
    }

    /// <summary>The database a record stands for, or why it cannot be one; <paramref name="namesFile"/> answers whether an icon exists.</summary>
    public static string? Build(NorivaSkinDatabaseRecord record, Func<string?, bool> namesFile, out NorivaSkinDatabase? database)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(namesFile);
        // Stays null until every check has passed, so a caller never receives a partly checked
        // database.
        database = null;
        // The dictionary finds duplicates and serves the skins' lookups; the list beside it keeps
        // the file's order for the database.
        var hair = new Dictionary<NorivaHairType, NorivaHairMetaData>();
        var hairList = new List<NorivaHairMetaData>();
        // A missing list counts as empty here and is then reported by the completeness check
        // below, as a type without an entry.
        for (var i = 0; i < (record.NorivaHairMetaData?.Count ?? 0); i++)
        {
            var entry = record.NorivaHairMetaData![i];
            var at = $"norivaHairMetaData[{i}]";
            // A number outside the enum can still sit in an enum-typed field, so the value is
            // checked before it becomes a key.
            if (entry is null || !Enum.IsDefined(entry.HairType))
            {
                return $"{at} is empty or names no hair style";
            }

            if (Presentation(entry.SkinName, entry.Description, entry.Icon, namesFile) is { } problem)
            {
                return $"{at} ({entry.HairType}): {problem}";
            }

            var data = new NorivaHairMetaData(entry.SkinName, entry.Description, entry.Icon, entry.HairType);
            if (!hair.TryAdd(entry.HairType, data))
            {
                return $"{at}: {entry.HairType} is presented twice";
            }

            hairList.Add(data);
        }

        var wear = new Dictionary<NorivaWearType, NorivaWearMetaData>();
        var wearList = new List<NorivaWearMetaData>();
        for (var i = 0; i < (record.NorivaWearMetaData?.Count ?? 0); i++)
        {
            var entry = record.NorivaWearMetaData![i];
            var at = $"norivaWearMetaData[{i}]";
            if (entry is null || !Enum.IsDefined(entry.WearType))
            {
                return $"{at} is empty or names no outfit";
            }

            if (Presentation(entry.SkinName, entry.Description, entry.Icon, namesFile) is { } problem)
            {
                return $"{at} ({entry.WearType}): {problem}";
            }

            var data = new NorivaWearMetaData(entry.SkinName, entry.Description, entry.Icon, entry.WearType);
            if (!wear.TryAdd(entry.WearType, data))
            {
                return $"{at}: {entry.WearType} is presented twice";
            }

            wearList.Add(data);
        }

        // The fitting view shows whatever she owns, so every type needs its entry.
        foreach (var type in Enum.GetValues<NorivaHairType>())
        {
            if (!hair.ContainsKey(type))
            {
                return $"norivaHairMetaData has no entry for {type}";
            }
        }

        foreach (var type in Enum.GetValues<NorivaWearType>())
        {
            if (!wear.ContainsKey(type))
            {
                return $"norivaWearMetaData has no entry for {type}";
            }
        }

        // Filled only after both presentation tables are complete, because SkinProblem resolves
        // hair and outfit through them. A missing skin list is accepted as no skins.
        var skins = new Dictionary<int, NorivaSkinShopItemMasterData>();
        for (var i = 0; i < (record.SkinItems?.Count ?? 0); i++)
        {
            var entry = record.SkinItems![i];
            if (SkinProblem(entry, hair, wear, namesFile, out var skin) is { } problem)
            {
                return $"skinItems[{i}]{(entry is null ? string.Empty : $" (id {entry.Id})")}: {problem}";
            }

            // SkinProblem returned null, so the skin is set. Ids must be unique because shop lines
            // find their skin by id alone.
            if (!skins.TryAdd(skin!.Id, skin))
            {
                return $"skinItems[{i}]: id {skin.Id} is used already";
            }
        }

        // Two lines may name the same skin; they then share one skin object, and
        // NorivaSkinDatabase.GetSkinById meets it at the earlier line.
        var lines = new List<ShopItem>();
        for (var i = 0; i < (record.ShopItems?.Count ?? 0); i++)
        {
            var entry = record.ShopItems![i];
            var at = $"shopItems[{i}]";
            if (entry is null || entry.ItemType != ShopItemType.Skin)
            {
                return $"{at}: the tailor sells skin lines only";
            }

            if (entry.OdoStoneCountPrice < 0)
            {
                return $"{at}: odoStoneCountPrice {entry.OdoStoneCountPrice} is below 0";
            }

            // Skin ids start at 1, so a skinId of 0 always ends here.
            if (!skins.TryGetValue(entry.SkinId, out var skin))
            {
                return $"{at}: skinId {entry.SkinId} names no skin of skinItems";
            }

            lines.Add(new ShopItem(ShopItemType.Skin, null, null, null, skin, entry.OdoStoneCountPrice, entry.IsLimitedItem, entry.LimitedTerm, entry.CanNotBuyIfAlreadyBought));
        }

        // Only the lines are passed on, not the skin table: a skin that no line names is checked
        // but cannot be found in the finished database.
        database = new NorivaSkinDatabase(hairList, wearList, lines);
        return null;
    }

    /// <summary>
    /// Returns the first problem in the order name, description, icon; the icon is looked up only
    /// when both texts pass.
    /// </summary>
    private static string? Presentation(Localizations.LocalizeStringTable name, Localizations.LocalizeLargeStringTable description, string? icon, Func<string?, bool> namesFile)
        => LocalizedTextCheck.FindProblem("skinName", name)
           ?? LocalizedTextCheck.FindProblem("description", description)
           ?? (namesFile(icon) ? null : $"icon \"{icon}\" names no image in the content");

    /// <summary>
    /// Checks one skin and, if it passes, hands it out with its presentations resolved. Callers
    /// must go by the returned text, since a failed icon check leaves the skin set.
    /// </summary>
    private static string? SkinProblem(NorivaSkinItemRecord? entry, Dictionary<NorivaHairType, NorivaHairMetaData> hair, Dictionary<NorivaWearType, NorivaWearMetaData> wear,
        Func<string?, bool> namesFile, out NorivaSkinShopItemMasterData? skin)
    {
        skin = null;
        if (entry is null)
        {
            return "the entry is empty";
        }

        if (entry.Id <= 0)
        {
            return $"id {entry.Id} is not above 0";
        }

        if ((LocalizedTextCheck.FindProblem("itemName", entry.ItemName) ?? LocalizedTextCheck.FindProblem("caption", entry.Caption)) is { } text)
        {
            return text;
        }

        // One of the two is enough. With neither, the skin would have no icon and would report the
        // fallback types Default and Normal.
        if (entry.Hair is null && entry.Wear is null)
        {
            return "it unlocks neither a hair style nor an outfit";
        }

        // IsUnlocked and IsJustNowUnlocked throw on an unknown unlock type, so it is refused at
        // load instead of during play.
        if (!Enum.IsDefined(entry.UnlockType))
        {
            return $"unlockType {(int)entry.UnlockType} is none of None, SRank, SRankAndWin";
        }

        // Zero is allowed: an SRank skin with 0 is unlocked from the start, as 0 >= 0. A need of
        // -1 would never equal a real count, so IsJustNowUnlocked could not announce it.
        if (entry.UnlockSRankCount < 0)
        {
            return $"unlockSRankCount {entry.UnlockSRankCount} is below 0";
        }

        NorivaHairMetaData? hairData = null;
        // Every defined hair style has an entry by now, so this lookup fails only for a value
        // outside the enum. Without a hair style, hairData stays null.
        if (entry.Hair is { } hairType && !hair.TryGetValue(hairType, out hairData))
        {
            return $"hair {hairType} is not presented";
        }

        NorivaWearMetaData? wearData = null;
        if (entry.Wear is { } wearType && !wear.TryGetValue(wearType, out wearData))
        {
            return $"wear {wearType} is not presented";
        }

        skin = new NorivaSkinShopItemMasterData(entry.Id, entry.ItemName, entry.Caption, hairData, wearData, entry.UnlockType, entry.UnlockSRankCount);
        // The main icon is the hair's when the skin has hair, otherwise the outfit's.
        return namesFile(skin.GetMainIcon()) ? null : "its icon names no image";
    }
}
