/*
 * Describes the JSON of the free-talk database and its sequences, which FreeTalkAssets parses
 * through the source-generated context and converts into runtime objects. A sequence nests
 * commands, and a command may nest a line, animations and sounds. Parsing fails on an unknown
 * property or a missing required one, while comments and trailing commas are accepted.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using App.Systems.Audio;

namespace App.Talks.FreeTalks;

// The files as written: texts are lists by language id, talkers and faces are named by address.

internal sealed record FreeTalkDatabaseFile([property: JsonRequired] string[] DataList);

internal sealed record FreeTalkSequenceFile(
    [property: JsonRequired] FreeTalkCharacterType[] RequireCharacterTypes,
    [property: JsonRequired] FreeTalkCommandFile[] Commands,
    bool IsLimitedFreeTalk = false,
    int StartChapterIndex = 0,
    int EndChapterIndex = 0);

/// <summary>
/// Every property is optional, so an empty object is a valid command that plays no line;
/// ReadSequence treats absent lists as empty.
/// </summary>
internal sealed record FreeTalkCommandFile(
    bool IsPlayScenario = false,
    FreeTalkLineFile? ScenarioData = null,
    bool RestrictSkip = false,
    FreeTalkAnimationFile[]? AnimationProperties = null,
    FreeTalkSoundFile[]? SoundInfoList = null);

/// <summary>
/// TalkerData is an address, and null means a line without a talker. Line checks the answers
/// against IsSelection, which parsing alone does not.
/// </summary>
internal sealed record FreeTalkLineFile(
    [property: JsonRequired] string?[] TextData,
    string? TalkerData = null,
    int TalkerIconSpriteId = 0,
    bool IsSelection = false,
    FreeTalkSelectionFile[]? Selections = null);

internal sealed record FreeTalkSelectionFile([property: JsonRequired] string?[] TextData);

internal sealed record FreeTalkAnimationFile(
    [property: JsonRequired] FreeTalkCharacterType TargetCharacterType,
    BodyAnimationTrigger BodyAnimationTrigger = BodyAnimationTrigger.Idle,
    string? UserDefinedBodyAnimationTrigger = null,
    string? FacialProperties = null);

internal sealed record FreeTalkSoundFile([property: JsonRequired] FreeTalkCharacterType TargetCharacterType, [property: JsonRequired] CueSheet CueSheet, int CueId = 0);


[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(FreeTalkDatabaseFile))]
[JsonSerializable(typeof(FreeTalkSequenceFile))]
internal sealed partial class FreeTalkJsonContext : JsonSerializerContext;
