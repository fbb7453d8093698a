using System.Globalization;
using App.Localizations;
using App.Players.Equipments;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The enhancement menu's texts: one for Japanese, one English text for every other language.</summary>
public static class EnhanceTexts
{
    private static bool IsJapanese => LocalizedText.CurrentLocale == LocaleType.Japanese;

    public static string CostButton(int count) => Format(IsJapanese ? "{0}で強化" : "{0} ODO", count);

    public static string MaxLevelButton => IsJapanese ? "最大レベルです" : "MAX Level";

    public static string GauntletConfirm(int count) => Format(IsJapanese ? "ガントレットの強化を{0}で実行しますか？" : "Do Gauntlet enhance for {0}?", count);

    public static string ShieldConfirm(string? shieldName, int count)
        => string.Format(CultureInfo.InvariantCulture, IsJapanese ? "{0}の強化を{1}で実行しますか？" : "Do {0} enhance for {1}?", shieldName ?? string.Empty, count);

    /// <summary>The step a level would take: "Lv.1→Lv.2", "Lv.2→Lv.MAX", and "Lv.MAX" at the top.</summary>
    public static string BuildUpgradeTextString(int lv) => lv == PlayerEquipmentLevelManager.MaxLevel
        ? PlayerEquipmentLevelManager.LvToString(lv)
        : PlayerEquipmentLevelManager.LvToString(lv) + "→" + PlayerEquipmentLevelManager.LvToString(lv + 1);

    /// <summary>A stone counter, with thousands separators.</summary>
    public static string StoneCount(int count) => count.ToString("#,0", CultureInfo.InvariantCulture);

    private static string Format(string format, int count) => string.Format(CultureInfo.InvariantCulture, format, count);
}
