/*
 * Groups nine sets of texts into one object, so that a consumer holding it can reach each set
 * through a property. The constructor refuses a missing set, and the properties have no setters,
 * so a set is present and stays the same instance for the object's lifetime. The contents can
 * still change: a CSV import into EndlessDungeons is seen by whoever shares this database.
 */
using App.CommonGameEvents;

namespace App.Localizations.UIStrings;

/// <summary>The string-data sets of menus, modals and announcements, shared by every consumer.</summary>
public sealed class UILocalizeStringDataBase
{
    /// <summary>Where the authored database lives in the content.</summary>
    public const string Address = "localization/ui/UILocalizeStringDataBase";

    public UILocalizeStringDataBase(
        RestartModalUILocalizeStringData restartModals,
        SelectableOptionsLocalizeStringData selectableOptions,
        CommonUnitsLocalizeStringData commonUnits,
        LicenseLocalizeStringData licenses,
        EnhanceEquipmentLocalizeStringData enhanceEquipment,
        RewardLocalizeStringData reward,
        EndlessDungeonLocalizeStringData endlessDungeons,
        GameEventMessages gameEventMessages,
        ShopLocalizeStringData shopLocalizeStringData)
    {
        // The checks run in assignment order, so with several nulls the exception names the first
        // one only.
        RestartModals = restartModals ?? throw new ArgumentNullException(nameof(restartModals));
        SelectableOptions = selectableOptions ?? throw new ArgumentNullException(nameof(selectableOptions));
        CommonUnits = commonUnits ?? throw new ArgumentNullException(nameof(commonUnits));
        Licenses = licenses ?? throw new ArgumentNullException(nameof(licenses));
        EnhanceEquipment = enhanceEquipment ?? throw new ArgumentNullException(nameof(enhanceEquipment));
        Reward = reward ?? throw new ArgumentNullException(nameof(reward));
        EndlessDungeons = endlessDungeons ?? throw new ArgumentNullException(nameof(endlessDungeons));
        GameEventMessages = gameEventMessages ?? throw new ArgumentNullException(nameof(gameEventMessages));
        // The parameter is not named after its property, so a failure here reports
        // shopLocalizeStringData, not Shop.
        Shop = shopLocalizeStringData ?? throw new ArgumentNullException(nameof(shopLocalizeStringData));
    }

    public RestartModalUILocalizeStringData RestartModals { get; }

    public SelectableOptionsLocalizeStringData SelectableOptions { get; }

    public CommonUnitsLocalizeStringData CommonUnits { get; }

    /// <summary>
    /// Unlike the table-based sets, this one exposes a list of credit columns.
    /// </summary>
    public LicenseLocalizeStringData Licenses { get; }

    public EnhanceEquipmentLocalizeStringData EnhanceEquipment { get; }

    public RewardLocalizeStringData Reward { get; }

    public EndlessDungeonLocalizeStringData EndlessDungeons { get; }

    public GameEventMessages GameEventMessages { get; }

    public ShopLocalizeStringData Shop { get; }
}
