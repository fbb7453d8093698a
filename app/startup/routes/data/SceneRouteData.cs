/*
 * Gives the JSON shape of a route asset, filled by System.Text.Json through the source-generated
 * SceneRouteJsonContext. One class, SceneRouteData, serves plain and composite routes alike;
 * SceneRouteLoader reads its Kind, builds the matching route and refuses fields that belong to
 * another kind, so an absent field has to stay visible as null. The types nest: a composite route
 * holds containers, a container holds four routes, and a plain route holds scene slots that name
 * scenes. Deserializing settles only names and JSON types, while required values, enumeration
 * ranges and scene names are checked later, in the loader.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using App.Chapters;
using App.Systems.Audio;
using kexo.BGM;

namespace App.Systems.SceneRoutes.Data;

/// <summary>Which class a route asset makes: a plain route, or one district's composite route.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<SceneRouteKind>))]
public enum SceneRouteKind
{
    /// <summary>
    /// Zero, so an asset that leaves out "kind" is read as a plain route.
    /// </summary>
    Route = 0,
    Hiroba = 1,
    Uraroji = 2,
    UrarojiPlayable = 3,
    Shigai = 4,
    Tailor = 5,
    Zevivariv = 6,
    BattleTrainingStage = 7,
}

/// <summary>
/// A route as authored: a plain route's fields, or a composite route's containers and free-talk list. Scenes are named,
/// enumerations are numbers; the loader checks both against the game.
/// </summary>
public sealed class SceneRouteData
{
    /// <summary>
    /// Normally written as a name such as "Hiroba". The converter accepts numbers too, so an
    /// undefined one such as 99 gets through parsing and is refused by the default branch of the
    /// loader's switch.
    /// </summary>
    [JsonPropertyName("kind")]
    public SceneRouteKind Kind { get; init; }

    /// <summary>
    /// Required on a plain route and refused on a composite, so a missing type must differ from
    /// zero.
    /// </summary>
    [JsonPropertyName("type")]
    public SceneRouteType? Type { get; init; }

    [JsonPropertyName("mainSceneFieldInfo")]
    public DeviceSceneFieldInfoData? MainSceneFieldInfo { get; init; }

    /// <summary>
    /// Leaving out the array means no sub-scenes, but a null element inside it is an error.
    /// </summary>
    [JsonPropertyName("subSceneFieldsInfos")]
    public DeviceSceneFieldInfoData?[]? SubSceneFieldsInfos { get; init; }

    [JsonPropertyName("activeSceneFieldInfo")]
    public DeviceSceneFieldInfoData? ActiveSceneFieldInfo { get; init; }

    /// <summary>
    /// Nullable so that a written false still counts as present: a composite route that says false
    /// here is refused, while a plain route that omits it gets false.
    /// </summary>
    [JsonPropertyName("isRequestPlayBGM")]
    public bool? IsRequestPlayBGM { get; init; }

    [JsonPropertyName("bgmCue")]
    public Cue? BgmCue { get; init; }

    [JsonPropertyName("hasChapterTermBGMCue")]
    public bool? HasChapterTermBGMCue { get; init; }

    [JsonPropertyName("chapterTermBGMCues")]
    public ChapterTermBGMCue[]? ChapterTermBGMCues { get; init; }

    [JsonPropertyName("isRequestStopBGM")]
    public bool? IsRequestStopBGM { get; init; }

    [JsonPropertyName("requireCueSheets")]
    public CueSheet[]? RequireCueSheets { get; init; }

    /// <summary>
    /// Required by Hiroba, Tailor, Shigai and BattleTrainingStage, and refused on the other kinds.
    /// </summary>
    [JsonPropertyName("commonSceneRouteContainer")]
    public TownSceneRouteContainerData? CommonSceneRouteContainer { get; init; }

    [JsonPropertyName("beforeOpenSceneRouteContainer")]
    public TownSceneRouteContainerData? BeforeOpenSceneRouteContainer { get; init; }

    [JsonPropertyName("afterOpenSceneRouteContainer")]
    public TownSceneRouteContainerData? AfterOpenSceneRouteContainer { get; init; }

    /// <summary>
    /// An Uraroji route needs all four Vonnel containers; leaving one out fails the load.
    /// </summary>
    [JsonPropertyName("beforeVonnelOpenRouteContainer")]
    public TownSceneRouteContainerData? BeforeVonnelOpenRouteContainer { get; init; }

    [JsonPropertyName("afterVonnelOpenRouteContainer")]
    public TownSceneRouteContainerData? AfterVonnelOpenRouteContainer { get; init; }

    [JsonPropertyName("beforeVonnelOpenAndDlcRouteContainer")]
    public TownSceneRouteContainerData? BeforeVonnelOpenAndDlcRouteContainer { get; init; }

    [JsonPropertyName("afterVonnelOpenAndDlcRouteContainer")]
    public TownSceneRouteContainerData? AfterVonnelOpenAndDlcRouteContainer { get; init; }

    /// <summary>
    /// Held directly, without a container, and only for UrarojiPlayable. The type would allow any
    /// kind here, but the loader accepts only a plain route.
    /// </summary>
    [JsonPropertyName("beforeVonnelOpenRoute")]
    public SceneRouteData? BeforeVonnelOpenRoute { get; init; }

    [JsonPropertyName("afterVonnelOpenRoute")]
    public SceneRouteData? AfterVonnelOpenRoute { get; init; }

    [JsonPropertyName("freeTalkDeviceSceneFields")]
    public LimitedDeviceSceneFieldData?[]? FreeTalkDeviceSceneFields { get; init; }

    [JsonPropertyName("eventEncountSceneField")]
    public SceneFieldData? EventEncountSceneField { get; init; }
}

/// <summary>
/// All four routes are required and each must be plain, even where two of them would show the same
/// scenes.
/// </summary>
public sealed class TownSceneRouteContainerData
{
    [JsonPropertyName("noonSceneRoute")]
    public SceneRouteData? NoonSceneRoute { get; init; }

    [JsonPropertyName("nightSceneRoute")]
    public SceneRouteData? NightSceneRoute { get; init; }

    [JsonPropertyName("midNightSceneRoute")]
    public SceneRouteData? MidNightSceneRoute { get; init; }

    [JsonPropertyName("rainySceneRoute")]
    public SceneRouteData? RainySceneRoute { get; init; }
}

/// <summary>
/// The two flags decide which scenes are required. With useAddressableLoad set, the addressable
/// scene is needed and the common one may be absent; without it, the reverse holds.
/// </summary>
public sealed class DeviceSceneFieldInfoData
{
    [JsonPropertyName("isUseDetailedSceneField")]
    public bool IsUseDetailedSceneField { get; init; }

    [JsonPropertyName("useAddressableLoad")]
    public bool UseAddressableLoad { get; init; }

    [JsonPropertyName("commonSceneField")]
    public SceneFieldData? CommonSceneField { get; init; }

    [JsonPropertyName("quest1SceneField")]
    public SceneFieldData? Quest1SceneField { get; init; }

    [JsonPropertyName("addressableSceneField")]
    public AddressableSceneFieldData? AddressableSceneField { get; init; }
}

/// <summary>A scene of the build list, by its registered name.</summary>
public sealed class SceneFieldData
{
    /// <summary>
    /// Must equal the registered name exactly, including case.
    /// </summary>
    [JsonPropertyName("scene")]
    public string? Scene { get; init; }
}

/// <summary>A scene delivered by address, with its designer-assigned index among the addressable scenes (negative: unset).</summary>
public sealed class AddressableSceneFieldData
{
    [JsonPropertyName("address")]
    public string? Address { get; init; }

    [JsonPropertyName("addressableSceneBuildIndex")]
    public int AddressableSceneBuildIndex { get; init; } = -1;
}

/// <summary>
/// Without limits the terms are not consulted. With limits and no terms the entry fits no chapter,
/// so it can be picked only when a cleared game lifts the limits after the last episode.
/// </summary>
public sealed class LimitedDeviceSceneFieldData
{
    [JsonPropertyName("hasChapterTermLimits")]
    public bool HasChapterTermLimits { get; init; }

    [JsonPropertyName("chapterTerms")]
    public ChapterTerm[]? ChapterTerms { get; init; }

    [JsonPropertyName("deviceSceneFieldInfo")]
    public DeviceSceneFieldInfoData? DeviceSceneFieldInfo { get; init; }
}

/// <summary>The contracts of the route assets. A property the contracts do not know is an error, so a misspelt field is caught.</summary>
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(SceneRouteData))]
public sealed partial class SceneRouteJsonContext : JsonSerializerContext;
