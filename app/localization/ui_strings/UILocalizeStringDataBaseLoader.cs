using App.CommonGameEvents;
using Platform.Assets;

namespace App.Localizations.UIStrings;

/// <summary>Builds the database from its authored references. The sets are read-only, so the loaded objects are kept and the handles released.</summary>
public static class UILocalizeStringDataBaseLoader
{
    /// <exception cref="AssetNotFoundException">The database or one of its sets is missing.</exception>
    /// <exception cref="AssetFormatException">The database or one of its sets cannot be read.</exception>
    public static UILocalizeStringDataBase Load(AssetDatabase assets, string address = UILocalizeStringDataBase.Address)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        var references = Read<UILocalizeStringDataBaseReferences>(assets, address);
        return new UILocalizeStringDataBase(
            Read<RestartModalUILocalizeStringData>(assets, references.RestartModals),
            Read<SelectableOptionsLocalizeStringData>(assets, references.SelectableOptions),
            Read<CommonUnitsLocalizeStringData>(assets, references.CommonUnits),
            Read<LicenseLocalizeStringData>(assets, references.Licenses),
            Read<EnhanceEquipmentLocalizeStringData>(assets, references.EnhanceEquipment),
            Read<RewardLocalizeStringData>(assets, references.Reward),
            Read<EndlessDungeonLocalizeStringData>(assets, references.EndlessDungeons),
            Read<GameEventMessages>(assets, references.GameEventMessages),
            Read<ShopLocalizeStringData>(assets, references.ShopLocalizeStringData));
    }

    private static T Read<T>(AssetDatabase assets, string address)
        where T : class
    {
        using var handle = assets.Load<T>(address);
        return handle.Asset;
    }
}
