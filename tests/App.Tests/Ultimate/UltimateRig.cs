/*
 * Boots a headless game host, builds one player scene in it and lets a test drive the ultimate by
 * scripted gestures and triggers. The constructor loads the scene, which runs Build; Build fills
 * the avatar and the ability database that the later constructor lines and most helpers rely on.
 * Each emitted ability runs a RecordingController, which writes a Release into the one ReleaseLog
 * that the rig, both recorded abilities and the test share. A test usually constructs the rig,
 * calls Ready, makes the pose or presses the triggers, reads the log, ends the release through
 * Finish and disposes the rig.
 */
using App.Attackers;
using App.DevTools;
using App.Localizations;
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Players.BattleSystems;
using App.Players.Equipments;
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.UltimateAbilities;
using App.Systems;
using App.Systems.Boot;
using App.Systems.Inputs;
using App.Systems.Inputs.Vibrations;
using App.Systems.Telemetries;
using App.UltimateAbilities;
using App.UltimateAbilities.Anchors;
using App.UltimateAbilities.Entities;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Tasks;
using Platform.XR;

namespace App.Tests.Ultimate;

/// <summary>
/// A headless player on the desktop headset with the game's input of one type, the ultimate side as the game binds it,
/// the check scene's hands and pose area, and two abilities whose controllers record each release and run until told.
/// </summary>
internal sealed class UltimateRig : IDisposable
{
    public const int RecordedId = 7;
    public const int OtherId = 8;
    /// <summary>
    /// The database entry for this id has a null prefab path and gets no controller template,
    /// unlike the other two, so a test can equip an ability that has nothing to build.
    /// </summary>
    public const int NoControllerId = 9;

    /// <summary>
    /// The order matters: property initialisers have already made Log, Hands and Repository when
    /// the scene load calls Build, and only after the load can services be resolved or Anchors be
    /// read through the avatar.
    /// </summary>
    public UltimateRig(InputEventProviderType type = InputEventProviderType.OVR, bool withTelemetry = false)
    {
        Host = GameHost.Create(o =>
        {
            if (withTelemetry)
            {
                o.Installers.Add(new StartupServicesInstaller());
                o.Installers.Add(new DelegateInstaller(static b => b.RegisterInstance(new TelemetrySettings()).AsSelf()));
            }

            o.Scenes.Register("Ultimate", () => new DelegateSceneBuilder(context => Build(context, type)));
        });
        // Subscribed before the scene loads, so that failures reported during the load also reach
        // the check in Dispose.
        Host.Engine.UnobservedException += Failures.Add;
        Script = Host.Headset;
        Context = Host.LoadScene("Ultimate").Context!;
        // Awaited here so the levels are in place before the test body starts. RigRepository reads
        // GauntletLevel at each fetch, so a level set after construction shows only in later
        // fetches.
        Host.Await(Resolve<PlayerEquipmentLevelManager>().LoadByProvider());
        // The vibrator comes from the scene's container and the anchors from the avatar, so the
        // two can be joined only once the scene exists.
        Anchors.SetControllerVibrator(Resolve<IControllerVibrator>());
        Anchors.SetHandAnimatorFacade(Hands);
    }

    public GameHost Host { get; }

    public ScriptedHeadset Script { get; }

    public SceneContext Context { get; }

    public List<Exception> Failures { get; } = new();

    public ReleaseLog Log { get; } = new();

    public UltimateCheckHandTint Hands { get; } = new();

    /// <summary>
    /// Null until Build has run inside the scene load; the same goes for Database.
    /// </summary>
    public UltimateCheckAvatar Avatar { get; private set; } = null!;

    public UltimateAbilityDatabase Database { get; private set; } = null!;

    public RigRepository Repository { get; } = new();

    public UltimateAbilityEmitAnchorProvider Anchors => Avatar.Components.UltimateAbilityEmitAnchorProvider!;

    public PlayerUltimateAbilityManager Manager => Resolve<PlayerUltimateAbilityManager>();

    public IPlayerUltimateAbilityEmitter Emitter => Manager.Emitter;

    public IAttacker Player => Resolve<PlayerAttackerManager>().CastedAttacker;

    public T Resolve<T>()
        where T : notnull
        => Context.Resolve<T>();

    /// <summary>Equips the ability, activates the manager and fills the gauge.</summary>
    public void Ready(int abilityId = RecordedId)
    {
        Manager.EquipManager.UpdateEquippedAbilityBy(Database.GetItemById(abilityId));
        Manager.Activate();
        Manager.FillUpUltimateAbilityPoint();
        // Runs one frame so that frame-driven code has seen the equipped ability and the full
        // gauge before the test goes on.
        Host.Step();
    }

    /// <summary>The two-hand pose, held long enough for the hands to reach the pose area.</summary>
    public void MakePose()
    {
        Script.HoldGesture(HandGesture.TwoHandPose);
        Host.Step(20);
    }

    public void BreakPose()
    {
        Script.ReleaseGesture(HandGesture.TwoHandPose);
        // Waits as many frames as MakePose does, which gives the hands the same time to leave the
        // area.
        Host.Step(20);
    }

    public void PressUltimateButton()
    {
        Script.Press(UltimateCheckRunner.AllFourTriggers);
        Host.Step(3);
    }

    public void ReleaseUltimateButton()
    {
        Script.Release(UltimateCheckRunner.AllFourTriggers);
        Host.Step(3);
    }

    /// <summary>
    /// The host goes first, so exceptions reported while it shuts down are in the list too when it
    /// is checked. A test therefore fails on a background exception even if its own assertions
    /// passed.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        Assert.Empty(Failures);
    }

    /// <summary>
    /// Called back by the scene load. The player is built before the install step because that step
    /// takes the finished avatar and database.
    /// </summary>
    private void Build(SceneBuildContext context, InputEventProviderType type)
    {
        var engine = context.Engine;
        var headset = engine.GetDesktopHeadset();
        Avatar = UltimateCheckScene.BuildPlayer(context, headset, Hands, out _);
        Database = new UltimateAbilityDatabase(new Dictionary<int, UltimateAbilityMasterData>
        {
            [RecordedId] = Ability("Recorded", Log),
            [OtherId] = Ability("Other", Log),
            [NoControllerId] = new(Name("Unbuilt"), Name("Unbuilt").ToLarge(), "ultimate/icons/LaserBeam", null),
        });
        // The repository is passed twice because one object answers for both the abilities and the
        // equipment levels.
        UltimateCheckScene.Install(context, type, headset, Avatar, Hands, Repository, Repository, Database);
    }

    /// <summary>
    /// Puts the same text in all eight columns, so the name reads the same whichever of them is
    /// picked.
    /// </summary>
    public static LocalizeStringTable Name(string english) => new(english, english, english, english, english, english, english, english);

    private static UltimateAbilityMasterData Ability(string name, ReleaseLog log)
    {
        var data = new UltimateAbilityMasterData(Name(name), Name(name).ToLarge(), "ultimate/icons/LaserBeam", "prefabs/ultimate/" + name);
        // The template builds the controller's object in code. The builder sets Log before the
        // controller can be asked to emit, since WaitEmitComplete writes to it at once.
        data.SetControllerTemplate(new UltimateAbilityControllerTemplate(GameObjectTemplate.FromBuilder(name, go =>
        {
            var controller = go.AddComponent<RecordingController>();
            controller.Log = log;
            controller.AbilityName = name;
        })));
        return data;
    }
}

/// <summary>What the rig's player has: the abilities it owns and equips, and the gauntlet at a level the test sets.</summary>
internal sealed class RigRepository : IPlayerUltimateAbilityRepository, IPlayerEquipmentLevelRepository
{
    /// <summary>
    /// Only the recorded ability is owned at first; a test that wants the other one owned has to
    /// add its id.
    /// </summary>
    public List<int> Owned { get; set; } = [UltimateRig.RecordedId];

    public int Equipped { get; set; } = UltimateRig.RecordedId;

    public int GauntletLevel { get; set; } = 2;

    /// <summary>
    /// Hands out a new list each time, so a caller that changes its result leaves Owned as it was.
    /// </summary>
    public Task<List<int>> FetchOwnAllAbilities() => Task.FromResult(new List<int>(Owned));

    public Task<int> FetchEquippedAbilityId() => Task.FromResult(Equipped);

    /// <summary>
    /// Only the first level follows the test; the other three stay at 1.
    /// </summary>
    public Task<PlayerEquipmentLevelInfo> Fetch() => Task.FromResult(new PlayerEquipmentLevelInfo(GauntletLevel, 1, 1, 1));
}

/// <summary>The releases the recording controllers saw, and the switch that ends the running one.</summary>
internal sealed class ReleaseLog
{
    /// <summary>
    /// Kept in order of start. A release that fails on start is listed as well, because it is added
    /// before the failure is thrown.
    /// </summary>
    public List<Release> Releases { get; } = new();

    public bool BlockMoveOnStart { get; set; }

    /// <summary>
    /// Read at the start of a release and checked before BlockMoveOnStart, so with both set the
    /// release throws and movement is not blocked.
    /// </summary>
    public bool FailOnStart { get; set; }

    /// <summary>
    /// The newest release that has not ended, or null. If releases 1 and 2 are both open this gives
    /// 2, and once 2 ends it gives 1.
    /// </summary>
    public Release? Running => Releases.LastOrDefault(static r => !r.IsEnded);

    /// <summary>
    /// Only raises a flag. The release ends when its wait next checks the flag in an update phase,
    /// so the test must step the host afterwards. With nothing running the call does nothing.
    /// </summary>
    public void Finish()
    {
        if (Running is { } running)
        {
            running.FinishRequested = true;
        }
    }
}

/// <summary>
/// Holds the arguments one emission received, fixed at creation, and four flags that change later:
/// the log sets FinishRequested, the controller sets the rest.
/// </summary>
internal sealed class Release
{
    public required string Ability { get; init; }

    public required UltimateAbilityEmitAnchorProvider Anchors { get; init; }

    public required IUltimateAbilityInputEventProxy Input { get; init; }

    public required IAttacker Attacker { get; init; }

    public required int TargetLayerMask { get; init; }

    public required int Level { get; init; }

    public bool FinishRequested { get; set; }

    /// <summary>
    /// True only when the wait was cancelled; it stays false after a normal finish and after a
    /// failure on start.
    /// </summary>
    public bool WasCancelled { get; set; }

    public bool IsEnded { get; set; }

    public bool IsDisposed { get; set; }
}

/// <summary>A controller that records its release and runs until the test finishes it or the emitter cancels it.</summary>
internal sealed class RecordingController : BaseUltimateAbilityController
{
    /// <summary>
    /// Null until the first emission; a further emission on the same controller replaces it, so
    /// Dispose marks the latest one.
    /// </summary>
    private Release? _release;

    public ReleaseLog Log { get; set; } = null!;

    public string AbilityName { get; set; } = string.Empty;

    public override async ValueTask WaitEmitComplete(UltimateAbilityEmitAnchorProvider anchorProvider, IUltimateAbilityInputEventProxy inputEventProxy, IAttacker attacker,
        int targetLayerMask, BlockMove blockMoveAction, int level, CancellationToken cancellationToken)
    {
        _release = new Release
        {
            Ability = AbilityName,
            Anchors = anchorProvider,
            Input = inputEventProxy,
            Attacker = attacker,
            TargetLayerMask = targetLayerMask,
            Level = level,
        };
        Log.Releases.Add(_release);
        try
        {
            if (Log.FailOnStart)
            {
                throw new InvalidOperationException("The recorded ability fails on purpose.");
            }

            if (Log.BlockMoveOnStart)
            {
                blockMoveAction();
            }

            // Cancellation comes back as true instead of an exception, so a cancelled release
            // completes normally and leaves its mark in the log.
            _release.WasCancelled = await Frame.WaitUntil(() => _release.FinishRequested, FramePhase.Update, cancellationToken).SuppressCancellationThrow();
        }
        finally
        {
            // Set in the finally block so that finished, cancelled and failed releases all stop
            // counting as running.
            _release.IsEnded = true;
        }
    }

    public override void Dispose()
    {
        // A controller disposed before it ever emitted has no release to mark.
        if (_release is { } release)
        {
            release.IsDisposed = true;
        }

        DestroyOwnObject();
        base.Dispose();
    }
}
