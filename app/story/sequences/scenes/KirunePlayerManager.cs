using App.Localizations;
using App.Players;
using App.Players.Cameras;
using App.Sequences;
using App.Stories;
using App.Systems.Audio;
using App.Systems.Inputs;
using App.Systems.Options;
using App.Systems.Pause;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;
using Tolvane.Kirunes.Cameras;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Sequences;
using TargetDelayFollower = Tolvane.Kirunes.Utilities.TargetDelayFollower;

namespace App.Scenes.Sequence.Kirunes;

/// <summary>
/// Plays a sequence scene's scenario on the shared runner: it takes the player's rig to the scene's anchor, plays the
/// scenario with the accept button advancing it and a 2 s hold of skip ending it, then hands the rig back, frees the
/// scene's cue sheets and raises the shared play-end signal. A game end or the scene's destruction ends the play
/// without the signal; whatever it plugged into the runner is unplugged when it ends, so nothing of a gone scene stays.
/// </summary>
public sealed partial class KirunePlayerManager : Behaviour, IPrefabComponent<KirunePlayerManager>
{
    public const float SkipAllHoldSecond = 2.0f;

    private readonly ReplaySubject<TinyUnit> _completeSequenceAsyncSubject = new(1);
    private KiruneSequencePlayer _sequencePlayer = KiruneSequencePlayer.Global;
    private Collaborators? _collaborators;

    public KiruneSequence? EntrySequence { get; set; }

    public KiruneDialogueSystem? DialogueSystem { get; set; }

    public TargetDelayFollower? DialogueTargetDelayFollower { get; set; }

    public bool UseExternalMessageBus { get; set; }

    public BaseKiruneMessageBus? ExternalMessageBus { get; set; }

    public Transform? PlayerPositionParent { get; set; }

    public bool WillLockPlayerOnExit { get; set; } = true;

    public int StartAtIndex { get; set; }

    public KiruneCameraFilterManager? CameraFilterManager { get; set; }

    public BgmManagerProvider? BgmManagerProvider { get; set; }

    public RequireCueSheets? RequireCueSheets { get; set; }

    public bool ForbidSkipAll { get; set; }

    public PlayerGlobalBlinderPattern SkipAllFadePattern { get; set; } = PlayerGlobalBlinderPattern.Black;

    public ObjectDisablerByLanguage? ObjectDisablerByLanguage { get; set; }

    public bool IsShowAvatar { get; set; } = true;

    public PlayerCore? PlayerCore { get; set; }

    /// <summary>Emits once, and replays to late listeners, when the scenario ended or was skipped; never after a game end or destruction.</summary>
    public Observable<TinyUnit> OnCompleteAsync => _completeSequenceAsyncSubject;

    /// <summary>How the play ended; none while it waits or plays.</summary>
    public KirunePlayEnding? Ending { get; private set; }

    public static void DescribePrefabFields(PrefabFields<KirunePlayerManager> fields) => fields
        .Reference<KiruneSequence>("entrySequence", static (c, v) => c.EntrySequence = v)
        .Reference<KiruneDialogueSystem>("dialogueSystem", static (c, v) => c.DialogueSystem = v)
        .Reference<TargetDelayFollower>("dialogueTargetDelayFollower", static (c, v) => c.DialogueTargetDelayFollower = v)
        .Bool("useExternalMessageBus", static (c, v) => c.UseExternalMessageBus = v)
        .Reference<BaseKiruneMessageBus>("externalMessageBus", static (c, v) => c.ExternalMessageBus = v)
        .Reference<Transform>("playerPositionParent", static (c, v) => c.PlayerPositionParent = v)
        .Bool("willLockPlayerOnExit", static (c, v) => c.WillLockPlayerOnExit = v)
        .Int("startAtIndex", static (c, v) => c.StartAtIndex = v >= 0 ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "A scenario starts at command 0 or later."))
        .Reference<KiruneCameraFilterManager>("cameraFilterManager", static (c, v) => c.CameraFilterManager = v)
        .Reference<BgmManagerProvider>("bgmManagerProvider", static (c, v) => c.BgmManagerProvider = v)
        .Field("requireCueSheets", PrefabValue.ArrayOf(PrefabValue.Enum<CueSheet>()), static (c, v) => c.RequireCueSheets = new RequireCueSheets(v, null))
        .Bool("forbidSkipAll", static (c, v) => c.ForbidSkipAll = v)
        .Enum<PlayerGlobalBlinderPattern>("skipAllFadePattern", static (c, v) => c.SkipAllFadePattern = v)
        .Reference<ObjectDisablerByLanguage>("objectDisablerByLanguage", static (c, v) => c.ObjectDisablerByLanguage = v)
        .Bool("isShowAvatar", static (c, v) => c.IsShowAvatar = v);

    [Inject]
    public void Contract(SequenceSceneManager sceneManager, PlayerCore player, PlayerStateManager playerStateManager, SequenceGameInputEventProvider sequenceGameInputEventProvider, IBgmManager bgmManager, PauseController pauseController, SettingsManager settingsManager, KexoPlayerNameDialogueStringProcessor playerNameDialogueStringProcessor)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(playerStateManager);
        ArgumentNullException.ThrowIfNull(sequenceGameInputEventProvider);
        ArgumentNullException.ThrowIfNull(bgmManager);
        ArgumentNullException.ThrowIfNull(pauseController);
        ArgumentNullException.ThrowIfNull(settingsManager);
        ArgumentNullException.ThrowIfNull(playerNameDialogueStringProcessor);
        PlayerCore = player;
        _collaborators = new Collaborators(sceneManager, player, playerStateManager, sequenceGameInputEventProvider, pauseController, settingsManager, playerNameDialogueStringProcessor);
        _sequencePlayer = KiruneSequencePlayer.Global;
        BgmManagerProvider?.Initialize(bgmManager);
        if (CameraFilterManager is { } filters)
        {
            filters.SetCameraFilterProvider(player.AvatarManager.MainCameraRig.GetCameraFilterProvider());
        }

        DialogueSystem?.GameObject.WaitForceInitialize().Forget();
        PlaySequence().Forget();
    }

    protected override void OnDestroy()
    {
        HandBackRig();
        _completeSequenceAsyncSubject.Dispose();
    }

    private sealed record Collaborators(
        SequenceSceneManager SceneManager,
        PlayerCore Player,
        PlayerStateManager PlayerStateManager,
        SequenceGameInputEventProvider Input,
        PauseController PauseController,
        SettingsManager SettingsManager,
        KexoPlayerNameDialogueStringProcessor NameProcessor);
}

/// <summary>How a scenario play ended.</summary>
public enum KirunePlayEnding
{
    Completed = 0,
    Skipped = 1,
    GameEnded = 2,
    Destroyed = 3,
}
