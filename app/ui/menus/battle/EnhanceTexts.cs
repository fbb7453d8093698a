using App.Localizations;
using App.Players.Equipments;
using App.UI.Menus;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The enhancement page's texts: the Japanese one in Japanese, the English one in every other language.</summary>
public sealed class EnhanceTexts
{
    private readonly LocalizeStringCollection _texts;

    /// <exception cref="KeyNotFoundException">A text of the page is missing from the table.</exception>
    public EnhanceTexts(MenuDialogStrings strings)
    {
        ArgumentNullException.ThrowIfNull(strings);
        _texts = strings.Texts;
        foreach (var name in new[] { "enhanceCost", "enhanceMaxLevel", "enhanceGauntletConfirm", "enhanceShieldConfirm" })
        {
            _ = _texts[name];
        }
    }

    public string CostButton(int count) => Format("enhanceCost", count);

    public string MaxLevelButton => Of("enhanceMaxLevel");

    public string GauntletConfirm(int count) => Format("enhanceGauntletConfirm", count);

    public string ShieldConfirm(string? shieldName, int count)
        => LocaleNumbers.Format(Of("enhanceShieldConfirm"), shieldName ?? string.Empty, count);

    /// <summary>The step a level would take: "Lv.1→Lv.2", "Lv.2→Lv.MAX", and "Lv.MAX" at the top.</summary>
    public static string BuildUpgradeTextString(int lv) => lv == PlayerEquipmentLevelManager.MaxLevel
        ? PlayerEquipmentLevelManager.LvToString(lv)
        : PlayerEquipmentLevelManager.LvToString(lv) + "→" + PlayerEquipmentLevelManager.LvToString(lv + 1);

    /// <summary>A stone counter, with thousands separators.</summary>
    public static string StoneCount(int count) => LocaleNumbers.Grouped(count);

    private string Of(string name)
        => _texts[name].GetLocaleString(LocalizedText.CurrentLocale == LocaleType.Japanese ? LocaleType.Japanese : LocaleType.English) ?? string.Empty;

    private string Format(string name, int count) => LocaleNumbers.Format(Of(name), count);
}
