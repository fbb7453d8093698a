using System.Text.Json.Serialization;
using App.CommonGameEvents;
using App.Localizations.UIStrings;
using App.Systems.TextData;
using Platform.Rendering;

namespace App.Localizations;

/// <summary>
/// The contracts of the authored texts. Every field must be written, and a name that is no field is an error, so a
/// typo or a forgotten text shows when the asset loads.
/// </summary>
[JsonSourceGenerationOptions(RespectRequiredConstructorParameters = true, UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(LocalizeStringTable))]
[JsonSerializable(typeof(LocalizeLargeStringTable))]
[JsonSerializable(typeof(TextTable))]
[JsonSerializable(typeof(LocalizeStringCollection))]
[JsonSerializable(typeof(UILocalizeStringDataBaseReferences))]
[JsonSerializable(typeof(RestartModalUILocalizeStringData))]
[JsonSerializable(typeof(SelectableOptionsLocalizeStringData))]
[JsonSerializable(typeof(CommonUnitsLocalizeStringData))]
[JsonSerializable(typeof(LicenseLocalizeStringData))]
[JsonSerializable(typeof(EnhanceEquipmentLocalizeStringData))]
[JsonSerializable(typeof(RewardLocalizeStringData))]
[JsonSerializable(typeof(EndlessDungeonLocalizeStringData))]
[JsonSerializable(typeof(GameEventMessages))]
[JsonSerializable(typeof(ShopLocalizeStringData))]
[JsonSerializable(typeof(QuestBoardLocalizeStringData))]
[JsonSerializable(typeof(FontCatalog))]
public sealed partial class LocalizationJsonContext : JsonSerializerContext;
