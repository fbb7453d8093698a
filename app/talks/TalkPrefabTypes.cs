/*
 * Tells the prefab loader which components the talks own and how each authored field reaches its
 * property. Register first prepares the asset database, then adds four groups of types: free
 * talks, playables, documents and HUD senders. Each entry pairs a type name and field names, as
 * written in the content, with setters, so renaming a component class or a field string breaks the
 * levels that use it. Most setters only store a value, but those for HUD lines go through
 * Messages, which validates the texts and loads talkers from the database held here. Bad content
 * surfaces as an ArgumentException from the setter.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using App.Dungeons;
using App.Enemies;
using App.Localizations;
using App.Systems.TextData;
using App.Stages.Flags;
using App.Systems.Audio;
using App.Talks.Characters;
using App.Talks.FreeDocuments;
using App.Talks.FreeTalks;
using App.Talks.Playables;
using App.Dungeons.StageParts;
using App.Items.EventItems;
using App.Stages;
using Platform.Engine;
using App.UI.Attentions;
using Platform.Animation;
using Platform.Assets;
using Platform.Audio;
using Platform.Rendering;
using Platform.UI;
using Tolvane.Kirunes.Assets;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;
using Tolvane.Kirunes.Talkers;

namespace App.Talks;

/// <summary>The talks' component types, as the free-talk scenes, the cast's prefabs and the dungeon levels name them.</summary>
public sealed class TalkPrefabTypes : IPrefabTypeSource
{
    /// <summary>
    /// Kept beyond the constructor because the HUD line setters capture this object and load
    /// talkers when they run, not while the types are being registered. That is why
    /// RegisterPlayables and RegisterHudSenders are instance methods and the other groups are
    /// static.
    /// </summary>
    private readonly AssetDatabase _assets;

    /// <param name="assets">Where the talkers of the HUD lines are read from.</param>
    public TalkPrefabTypes(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        _assets = assets;
    }

    /// <summary>
    /// The asset registrations come before the type tables because setters in those tables depend
    /// on the database: sequenceData is an asset field, and the HUD lines load their talkers from
    /// it. The four groups after them add distinct names and use nothing from one another.
    /// </summary>
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        KiruneAssets.Register(_assets);
        FreeTalkAssets.Register(_assets);
        RegisterFreeTalks(types);
        RegisterPlayables(types);
        RegisterDocuments(types);
        RegisterHudSenders(types);
    }

    /// <summary>
    /// The references form a chain: the scene initializer points at the executor and the areas, the
    /// executor at its assigners, an assigner at a sequence player, and a player at its cast. An
    /// area points at its own player and fader as well.
    /// </summary>
    private static void RegisterFreeTalks(PrefabTypes types)
    {
        // The face flag and the face reference are separate fields, and both matter:
        // FreeTalkCharacter applies the resting face on start, and presets during a talk, only
        // when hasFaceMeshController is true, so a level that fills in the reference alone gets
        // neither.
        types.Add<FreeTalkCharacter>(nameof(FreeTalkCharacter), static f => f
            .Enum<FreeTalkCharacterType>("characterType", static (c, v) => c.Type = v)
            .Bool("hasFaceMeshController", static (c, v) => c.HasFaceMeshController = v)
            .Reference<Animator>("bodyAnimator", static (c, v) => c.BodyAnimator = v)
            .Reference<App.BlendMeshControllers.Faces.BlendMeshController>("faceMeshController", static (c, v) => c.FaceMeshController = v)
            .Reference<AudioSource>("criAtomSource", static (c, v) => c.CriAtomSource = v));
        // An empty cast entry is refused here, unlike in the other lists, where OfType drops it.
        // With [A, empty, C] dropping would give a cast of two and the talk would run a member
        // short without notice; throwing points at the level instead.
        types.Add<FreeTalkSequencePlayer>(nameof(FreeTalkSequencePlayer), static f => f
            .Asset<FreeTalkSequenceData>("sequenceData", static (c, v) => c.SequenceData = v)
            .References<FreeTalkCharacter>("characters", static (c, v) => c.Characters = [.. v.Select(static x => x ?? throw new ArgumentException("A cast entry names no free-talk character."))]));
        // Empty entries are dropped because the fader walks these arrays during a talk and throws
        // on a null model. A fadeDuration of 0 passes, -0.1 throws, and so does NaN, since any
        // comparison with it is false.
        types.Add<FreeTalkCharacterFader>(nameof(FreeTalkCharacterFader), static f => f
            .References<KiruneCharacterFader>("loopCharacterFaders", static (c, v) => c.LoopCharacterFaders = [.. v.OfType<KiruneCharacterFader>()])
            .References<KiruneCharacterFader>("talkCharacterFaders", static (c, v) => c.TalkCharacterFaders = [.. v.OfType<KiruneCharacterFader>()])
            .Float("fadeDuration", static (c, v) => c.FadeDuration = v >= 0f ? v : throw new ArgumentException("fadeDuration cannot be negative.")));
        types.Add<FreeTalkAssigner>(nameof(FreeTalkAssigner), static f => f
            .Reference<FreeTalkSequencePlayer>("sequencePlayer", static (c, v) => c.SequencePlayer = v));
        types.Add<RandomFreeTalkAssignExecutor>(nameof(RandomFreeTalkAssignExecutor), static f => f
            .References<FreeTalkAssigner>("assigners", static (c, v) => c.Assigners = [.. v.OfType<FreeTalkAssigner>()]));
        types.Add<FreeTalkArea>(nameof(FreeTalkArea), static f => f
            .Reference<AttentionViewer>("attentionViewer", static (c, v) => c.AttentionViewer = v)
            .Reference<FreeTalkSequencePlayer>("freeTalkSequencePlayer", static (c, v) => c.FreeTalkSequencePlayer = v)
            .Reference<FreeTalkCharacterFader>("freeTalkCharacterFader", static (c, v) => c.FreeTalkCharacterFader = v)
            .Bool("canTalk", static (c, v) => c.CanTalk = v)
            .Bool("isOnceOnly", static (c, v) => c.IsOnceOnly = v)
            .Bool("shouldChangeIconToTalked", static (c, v) => c.ShouldChangeIconToTalked = v)
            .Material("onTalkedNormalMaterial", static (c, v) => c.OnTalkedNormalMaterial = v)
            .Material("onTalkedPressAMaterial", static (c, v) => c.OnTalkedPressAMaterial = v));
        types.Add<FreeTalkSceneInitializer>(nameof(FreeTalkSceneInitializer), static f => f
            .Reference<RandomFreeTalkAssignExecutor>("randomFreeTalkAssignExecutor", static (c, v) => c.RandomFreeTalkAssignExecutor = v)
            .References<FreeTalkArea>("freeTalkAreas", static (c, v) => c.FreeTalkAreas = [.. v.OfType<FreeTalkArea>()]));
    }

    /// <summary>
    /// Documents are wired like the talks, one step at a time: initializer to executor, executor to
    /// assigners, assigner to renderer, renderer to the Text it writes on. Empty assigner entries
    /// are skipped.
    /// </summary>
    private static void RegisterDocuments(PrefabTypes types)
    {
        types.Add<FreeDocumentRenderer>(nameof(FreeDocumentRenderer), static f => f
            .Reference<Text>("text", static (c, v) => c.Text = v)
            .Bool("shouldRenderOnAwake", static (c, v) => c.ShouldRenderOnAwake = v));
        types.Add<FreeDocumentAssigner>(nameof(FreeDocumentAssigner), static f => f
            .Enum<FreeDocumentType>("documentType", static (c, v) => c.Type = v)
            .Reference<FreeDocumentRenderer>("documentRenderer", static (c, v) => c.DocumentRenderer = v));
        types.Add<RandomFreeDocumentAssignExecutor>(nameof(RandomFreeDocumentAssignExecutor), static f => f
            .References<FreeDocumentAssigner>("assigners", static (c, v) => c.Assigners = [.. v.OfType<FreeDocumentAssigner>()]));
        types.Add<FreeDocumentSceneInitializer>(nameof(FreeDocumentSceneInitializer), static f => f
            .Reference<RandomFreeDocumentAssignExecutor>("randomFreeDocumentAssignExecutor", static (c, v) => c.RandomFreeDocumentAssignExecutor = v));
    }

    private void RegisterPlayables(PrefabTypes types)
    {
        var lines = TalkPrefabJsonContext.Default.HUDTalkLineFileArray;
        // The outer lambda cannot be static, since it captures the JSON type information and this
        // object for Messages. The finish delay follows the same rule as the fade duration: 0 is
        // allowed, negative values and NaN throw.
        types.Add<QuestPlayableScenarioPlayerManager>(nameof(QuestPlayableScenarioPlayerManager), f => f
            .Vector3("initialPosition", static (c, v) => c.InitialPosition = v)
            .Vector3("initialRotation", static (c, v) => c.InitialRotation = v)
            .Bool("hasFinishMessage", static (c, v) => c.HasFinishMessage = v)
            .Data("onFinishTalkMessages", lines, (c, v) => c.OnFinishTalkMessages = Messages(v))
            .Float("finishDelaySeconds", static (c, v) => c.FinishDelaySeconds = v >= 0f ? v : throw new ArgumentException("finishDelaySeconds cannot be negative.")));
        Finisher<SceneFinisherByEnterArea>(types, static f => f
            .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v));
        Finisher<SceneFinisherByPressAcceptInput>(types, static f => f
            .Reference<PlayerIsInAreaDetector>("playerIsInAreaDetector", static (c, v) => c.PlayerIsInAreaDetector = v));
        // This finisher has no fields beyond the shared ones, so the extra step is empty.
        Finisher<SceneFinisherByPlayerAsk>(types, static _ => { });
        // This finisher and the next two are added directly, so they accept only the fields listed
        // here: no isActive and no attentionViewer. A field added to the shared Finisher helper
        // does not reach them.
        types.Add<SceneFinisherByFreeTalkEnd>(nameof(SceneFinisherByFreeTalkEnd), static f => f
            .Reference<FreeTalkArea>("freeTalkArea", static (c, v) => c.FreeTalkArea = v)
            .Reference<QuestPlayableScenarioPlayerManager>("playerManager", static (c, v) => c.PlayerManager = v));
        types.Add<SceneFinisherByGotItems>(nameof(SceneFinisherByGotItems), static f => f
            .Reference<QuestPlayableScenarioPlayerManager>("playerManager", static (c, v) => c.PlayerManager = v)
            .References<GettableItem>("gettableItems", static (c, v) => c.GettableItems = [.. v.OfType<GettableItem>()]));
        types.Add<SceneFinisherByGrabItem>(nameof(SceneFinisherByGrabItem), static f => f
            .Reference<BaseGrabbableEventItem>("targetItem", static (c, v) => c.TargetItem = v)
            .Reference<GameObject>("attentionObject", static (c, v) => c.AttentionObject = v)
            .Reference<QuestPlayableScenarioPlayerManager>("playerManager", static (c, v) => c.PlayerManager = v));
        types.Add<SceneFinisherActivatorByFlag>(nameof(SceneFinisherActivatorByFlag), static f => f
            .Reference<Flag>("flag", static (c, v) => c.Flag = v)
            .Reference<BaseSceneFinisher>("sceneFinisher", static (c, v) => c.SceneFinisher = v));
        types.Add<FreeTalkAreaActivatorByFlag>(nameof(FreeTalkAreaActivatorByFlag), static f => f
            .Reference<BaseFlag>("flag", static (c, v) => c.Flag = v)
            .Reference<FreeTalkArea>("freeTalkArea", static (c, v) => c.FreeTalkArea = v));
        types.Add<FlagActivatorByPlayFreeTalk>(nameof(FlagActivatorByPlayFreeTalk), static f => f
            .Reference<Flag>("flag", static (c, v) => c.Flag = v)
            .References<FreeTalkArea>("freeTalkAreas", static (c, v) => c.FreeTalkAreas = [.. v.OfType<FreeTalkArea>()]));
    }

    /// <summary>
    /// Registers a finisher with the three fields shared by its callers, then lets the caller add
    /// its own to the same table. The name comes from typeof(T).Name because nameof(T) would yield
    /// "T" for every finisher, and the levels could not tell them apart.
    /// </summary>
    private static void Finisher<T>(PrefabTypes types, Action<PrefabFields<T>> more)
        where T : BaseSceneFinisher, new()
        => types.Add<T>(typeof(T).Name, f =>
        {
            f.Bool("isActive", static (c, v) => c.IsActive = v)
                .Reference<AttentionViewer>("attentionViewer", static (c, v) => c.AttentionViewer = v)
                .Reference<QuestPlayableScenarioPlayerManager>("playerManager", static (c, v) => c.PlayerManager = v);
            more(f);
        });

    private void RegisterHudSenders(PrefabTypes types)
    {
        var lines = TalkPrefabJsonContext.Default.HUDTalkLineFileArray;
        types.Add<HUDTalkMessageSenderByActive>(nameof(HUDTalkMessageSenderByActive), f => f
            .Data("talkMessages", lines, (c, v) => c.TalkMessages = Messages(v)));
        types.Add<HUDTalkMessageSenderByFlag>(nameof(HUDTalkMessageSenderByFlag), f => f
            .Data("talkMessages", lines, (c, v) => c.TalkMessages = Messages(v))
            .Reference<BaseFlag>("flag", static (c, v) => c.Flag = v));
        types.Add<HUDTalkMessageSenderOnEnterDungeon>(nameof(HUDTalkMessageSenderOnEnterDungeon), f => f
            .Data("talkMessages", lines, (c, v) => c.TalkMessages = Messages(v))
            .Reference<BaseDungeonAreaManager>("dungeonAreaManager", static (c, v) => c.DungeonAreaManager = v));
        // The ratio is a whole number of tenths, so 3 stands for 30 percent, while writing 30
        // throws instead of being stored.
        types.Add<HUDTalkMessageSenderWhenHpDecreasing>(nameof(HUDTalkMessageSenderWhenHpDecreasing), f => f
            .Data("talkMessages", lines, (c, v) => c.TalkMessages = Messages(v))
            .Reference<EnemyCore>("targetEnemy", static (c, v) => c.TargetEnemy = v)
            .Int("shouldSendDecreaseRatio", static (c, v) => c.ShouldSendDecreaseRatio = v is >= 0 and <= 10 ? v : throw new ArgumentException("shouldSendDecreaseRatio counts tenths, from 0 to 10.")));
    }

    /// <summary>Authored HUD lines as the senders hold them, their talkers read by address.</summary>
    internal HUDTalkMessage[] Messages(HUDTalkLineFile[] lines) => [.. lines.Select(ToMessage)];

    /// <summary>
    /// Turns one authored line into the message a sender keeps. The table is set on every message
    /// returned, so HasTalkMessageData is true for them and the EmptyText fallback is not reached
    /// through this path.
    /// </summary>
    private HUDTalkMessage ToMessage(HUDTalkLineFile line)
    {
        // A missing array, one of seven or nine texts, or a single blank text all fail here. Past
        // this check texts has exactly eight entries, which the fixed indexes below rely on; they
        // go by position, so swapping two languages in a level is not noticed.
        if (line.TalkMessage is not { Length: 8 } texts || texts.Any(string.IsNullOrWhiteSpace))
        {
            throw new ArgumentException("A HUD talk line needs its text in all eight languages (ja, en, zh-Hans, ko, fr, de, es, it).");
        }

        // A line without a talker address is allowed: the talker stays null and the request then
        // carries no speaker name. Only null skips the load; an empty address is still looked up.
        KiruneTalkerData? talker = null;
        if (line.TalkerData is { } address)
        {
            using var handle = _assets.Load<KiruneTalkerData>(address);
            talker = handle.Asset;
        }

        // The line's own icon wins, then the talker's icon 0, and with neither the icon stays
        // null. A missing colour becomes white. The cue sheet and id are copied even when
        // PlaySound is false, because ToRequest passes that flag on in the CueInfo.
        return new HUDTalkMessage
        {
            TalkerData = talker,
            TalkMessageTable = new TextTable(new LocalizeLargeStringTable(texts[0], texts[1], texts[2], texts[3], texts[4], texts[5], texts[6], texts[7])),
            DisplaySecond = line.DisplaySecond,
            IconSprite = line.IconSprite ?? talker?.GetIconSpriteBy(0),
            TextColor = line.TextColor is { } colour ? Color.FromHex(colour) : Color.White,
            PlaySound = line.PlaySound,
            CueSheet = line.CueSheet,
            CueId = line.CueId,
        };
    }
}

/// <summary>A HUD line as a level writes it: the talker by address, the text in the eight languages, its voice.</summary>
internal sealed record HUDTalkLineFile(
    string? TalkerData,
    string?[]? TalkMessage,
    float DisplaySecond = 3f,
    string? IconSprite = null,
    string? TextColor = null,
    bool PlaySound = false,
    CueSheet CueSheet = default,
    int CueId = 0);

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(HUDTalkLineFile[]))]
internal sealed partial class TalkPrefabJsonContext : JsonSerializerContext;
