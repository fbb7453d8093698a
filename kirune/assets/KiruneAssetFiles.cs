/*
 * Gives the JSON shapes of talker, language and scenario files, which KiruneAssets checks and
 * turns into the runtime data. The serializer context generates their readers: keys are camelCase,
 * enums may be written by name, and an unknown key is an error, so a misspelt option does not pass
 * unnoticed.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Rendering;

namespace Tolvane.Kirunes.Assets;

// The files as written. Texts are lists indexed by language id; talkers are named by address.

internal sealed record KiruneTalkerFile(
    [property: JsonRequired] string?[] NameTextData,
    string? ThemeColor = null,
    string[]? IconSprites = null);

/// <summary>
/// The id is an index into Languages. JsonRequired matters for it: a missing id would otherwise
/// read as 0, which is a valid language.
/// </summary>
internal sealed record KiruneLanguageDictionaryFile([property: JsonRequired] int DefaultLanguageId, [property: JsonRequired] string[] Languages);

internal sealed record KiruneScenarioTableFile([property: JsonRequired] KiruneScenarioLineFile[] DataList);

/// <summary>
/// Only the text must be written; a property left out takes the default given here, and lists left
/// null become empty in ReadScenarioTable.
/// </summary>
internal sealed record KiruneScenarioLineFile(
    [property: JsonRequired] string?[] TextData,
    string? TalkerData = null,
    int TalkerIconSpriteId = 0,
    int WindowSpriteId = 0,
    bool IsSelection = false,
    KiruneScenarioSelectionFile[]? Selections = null,
    TextAlignment TextAnchor = TextAlignment.UpperLeft,
    bool IsOverrideTextPlaySpeed = false,
    float CharDisplayPerSecond = 0f,
    KiruneScenarioAnimationFile[]? AnimationDataList = null);

internal sealed record KiruneScenarioSelectionFile([property: JsonRequired] string?[] TextData);

internal sealed record KiruneScenarioAnimationFile(
    Scenarios.AnimationTarget Target = Scenarios.AnimationTarget.Text,
    Scenarios.StandardAnimationType AnimationType = Scenarios.StandardAnimationType.None,
    int CustomAnimationId = 0);

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(KiruneTalkerFile))]
[JsonSerializable(typeof(KiruneLanguageDictionaryFile))]
[JsonSerializable(typeof(KiruneScenarioTableFile))]
internal sealed partial class KiruneJsonContext : JsonSerializerContext;
