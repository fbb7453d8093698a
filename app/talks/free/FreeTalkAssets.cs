/*
 * Reads free-talk conversations from JSON and checks them as they load, so a malformed sequence
 * fails with an error naming the faulty entry. After Register, a request for the database runs
 * ReadDatabase, which loads each listed sequence through ReadSequence. That method converts the
 * commands one by one, handing spoken lines to Line, which in turn passes every text list to
 * Texts. Talkers and faces are named by address and loaded through the same request.
 */
using System.Runtime.CompilerServices;
using App.BlendMeshControllers.Faces;
using Platform.Assets;
using Tolvane.Kirunes.Assets;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Talkers;

namespace App.Talks.FreeTalks;

/// <summary>Teaches an asset database to read the free talks and their database by address; the faces are the story cast's expression files.</summary>
public static class FreeTalkAssets
{
    /// <summary>The database every free-talk scene plays from.</summary>
    public const string DatabaseAddress = "talks/free_talk_database";

    /// <summary>
    /// The weak keys let an asset database be collected although it was registered here; the value
    /// is only a marker.
    /// </summary>
    private static readonly ConditionalWeakTable<AssetDatabase, object> Registered = new();

    /// <summary>Adds the readers once per database; later calls do nothing.</summary>
    public static void Register(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var added = false;
        // Sets added only when the database has no entry yet, which is how a repeat call reaches
        // the early return below.
        Registered.GetValue(assets, _ =>
        {
            added = true;
            return new object();
        });
        if (!added)
        {
            return;
        }

        KiruneAssets.Register(assets);
        assets.AddReader(ReadDatabase);
        assets.AddReader(ReadSequence);
        // Faces get JSON type metadata here instead of a reader method like the two types above.
        assets.AddJsonTypeInfoResolver(FaceJsonContext.Default);
    }

    private static FreeTalkSequenceDatabase ReadDatabase(AssetReadRequest request)
    {
        var file = request.ReadJson(FreeTalkJsonContext.Default.FreeTalkDatabaseFile);
        return new FreeTalkSequenceDatabase([.. file.DataList.Select((a, i) => request.Load<FreeTalkSequenceData>(a, $"dataList[{i}]"))]);
    }

    private static FreeTalkSequenceData ReadSequence(AssetReadRequest request)
    {
        var file = request.ReadJson(FreeTalkJsonContext.Default.FreeTalkSequenceFile);
        // A one-chapter range such as 4 to 4 passes and 5 to 3 throws; an unlimited talk may carry
        // any numbers.
        if (file.IsLimitedFreeTalk && file.StartChapterIndex > file.EndChapterIndex)
        {
            throw request.Error($"startChapterIndex {file.StartChapterIndex} is after endChapterIndex {file.EndChapterIndex}");
        }

        var commands = new FreeTalkSequenceCommand[file.Commands.Length];
        for (var i = 0; i < commands.Length; i++)
        {
            // A JSON array can hold a literal null even though the element type is not nullable,
            // so each entry is tested before use.
            var command = file.Commands[i] ?? throw request.Error($"commands[{i}] is empty");
            var at = $"commands[{i}]";
            // Only a missing line is refused here. A line given while IsPlayScenario is false is
            // still converted below, so it must pass the checks in Line as well.
            if (command.IsPlayScenario && command.ScenarioData is null)
            {
                throw request.Error($"{at} plays a line but has no scenarioData");
            }

            commands[i] = new FreeTalkSequenceCommand
            {
                IsPlayScenario = command.IsPlayScenario,
                ScenarioData = command.ScenarioData is { } line ? Line(request, line, $"{at}.scenarioData") : null,
                RestrictSkip = command.RestrictSkip,
                AnimationProperties = [.. (command.AnimationProperties ?? []).Select((a, n) => new FreeTalkCharacterAnimationProperty(
                    a.TargetCharacterType,
                    a.BodyAnimationTrigger,
                    a.UserDefinedBodyAnimationTrigger,
                    a.FacialProperties is { } face ? request.Load<NorivaCharacterFacialProperties>(face, $"the face of {at}.animationProperties[{n}]") : null))],
                SoundInfoList = [.. (command.SoundInfoList ?? []).Select(static s => new FreeTalkSoundInfo(s.TargetCharacterType, s.CueSheet, s.CueId))],
            };
        }

        return new FreeTalkSequenceData
        {
            Name = request.Address,
            RequireCharacterTypes = file.RequireCharacterTypes,
            IsLimitedFreeTalk = file.IsLimitedFreeTalk,
            StartChapterIndex = file.StartChapterIndex,
            EndChapterIndex = file.EndChapterIndex,
            Commands = commands,
        };
    }

    /// <summary>
    /// The at argument is the path of the line within the file and grows with each level: the
    /// second answer of the third command reports commands[2].scenarioData.selections[1].textData.
    /// </summary>
    private static KiruneScenarioData Line(AssetReadRequest request, FreeTalkLineFile line, string at)
    {
        var talker = line.TalkerData is { } address ? request.Load<KiruneTalkerData>(address, $"the talker of {at}") : null;
        var selections = line.Selections ?? [];
        if (line.IsSelection && selections.Length == 0)
        {
            throw request.Error($"{at} is a selection without answers");
        }

        // Applies whether or not the line is marked as a selection, so surplus answers are refused
        // even on a plain line.
        if (selections.Length > KiruneDialogueSystem.SelectionCapacity)
        {
            throw request.Error($"{at} offers {selections.Length} answers; the window has {KiruneDialogueSystem.SelectionCapacity} answer buttons");
        }

        // A null answer passes null to Texts, which throws with that answer's path instead of
        // failing on a null reference.
        return new KiruneScenarioData(talker, Texts(request, line.TextData, $"{at}.textData"))
        {
            TalkerIconSpriteId = line.TalkerIconSpriteId,
            IsSelection = line.IsSelection,
            Selections = [.. selections.Select((s, n) => new KiruneScenarioSelection(Texts(request, s?.TextData, $"{at}.selections[{n}].textData")))],
        };
    }

    /// <summary>
    /// Requires at least one entry but does not look inside it, so a list holding only a null or
    /// blank text passes, unlike the eight filled texts a free document needs.
    /// </summary>
    private static KiruneMultiLanguageTextData Texts(AssetReadRequest request, string?[]? texts, string at)
        => texts is { Length: > 0 } ? new KiruneMultiLanguageTextData([.. texts]) : throw request.Error($"{at} has no text in any language");
}
