/*
 * Lets a test run an ultimate ability controller and look at everything it caused, without real
 * hands or controllers. ControllerRig builds on MagicRig for the host, the player and the failure
 * list, and puts its own recorders into the anchor provider that the controller receives. A test
 * creates targets, calls Run, fires triggers through Input and moves time with Seconds. It then
 * reads the outcome from the targets' logs, Hands, Vibrator and BlockMoves.
 */
using System.Numerics;
using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Players.Avatars.Hands;
using App.Systems;
using App.Systems.Inputs.Vibrations;
using App.Tests.Magic;
using App.UltimateAbilities;
using App.UltimateAbilities.Anchors;
using App.UltimateAbilities.Entities;
using App.Utilities;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;
using R3;

namespace App.Tests.Ultimate;

/// <summary>
/// A headless field for one ultimate controller: two emit anchors (left and right hands) at chest height looking along
/// -Z, a scripted trigger input, recording hands and vibrator, and targets on the enemies' layer whose hits are logged.
/// </summary>
internal sealed class ControllerRig : IDisposable
{
    private readonly MagicRig _field;

    /// <param name="withContent">The game's content services too, so authored templates load.</param>
    public ControllerRig(bool withContent = false)
    {
        // The field is created first, so its host exists before the game objects below are made.
        // Hands and Vibrator are already set at this point, since property initializers run before
        // the constructor body.
        _field = new MagicRig(withContent);
        var provider = new GameObject("Anchors").AddComponent<UltimateAbilityEmitAnchorProvider>();
        Left = Anchor("Left Anchor", new Vector3(-0.2f, 1.2f, 0f), VibrationTarget.ControllerLeft);
        Right = Anchor("Right Anchor", new Vector3(0.2f, 1.2f, 0f), VibrationTarget.ControllerRight);
        provider.SetBeamEmitAnchors(Left, Right);
        provider.SetControllerVibrator(Vibrator);
        provider.SetHandAnimatorFacade(Hands);
        Anchors = provider;
    }

    public GameHost Host => _field.Host;

    public List<Exception> Failures => _field.Failures;

    public UltimateAbilityEmitAnchorProvider Anchors { get; }

    public UltimateAbilityEmitAnchor Left { get; }

    public UltimateAbilityEmitAnchor Right { get; }

    public ScriptedUltimateInput Input { get; } = new();

    public RecordingHands Hands { get; } = new();

    public RecordingVibrator Vibrator { get; } = new();

    public PlayerAttacker Player => _field.Player;

    /// <summary>
    /// Counts how often the controller called its block-move callback. It is not reset between
    /// runs, so a second Run on the same rig adds to it.
    /// </summary>
    public int BlockMoves { get; private set; }

    public static ParameterEffect[] Damage(int health) => [ParameterEffect.OneShotHealthDamageEffect(health)];

    /// <summary>Starts the controller's release with the rig's anchors, input and player at the level.</summary>
    public Running Run(BaseUltimateAbilityController controller, int level = 1)
    {
        // The source is handed to the caller inside Running, which is how a test cancels a release
        // midway.
        var cts = new CancellationTokenSource();
        // The controller's task is returned unawaited; the test drives it by stepping the host.
        var task = Host.Run(() => controller.WaitEmitComplete(Anchors, Input, Player, BasePlayerUltimateAbilityEmitter.TargetLayerMask, () => BlockMoves++, level, cts.Token).AsTask());
        return new Running(task, cts);
    }

    /// <summary>A character on the enemies' layer: boxes of the given centres sharing one hittable id, each hit logged.</summary>
    public Target Target(string name, params Vector3[] volumes)
    {
        var root = new GameObject(name);
        // One log serves all volumes, so hits on different boxes of the same target add up in a
        // single list.
        var log = new HitLog();
        var points = new DamageablePoint[volumes.Length];
        for (var i = 0; i < volumes.Length; i++)
        {
            // The layer is set on each volume because the volumes carry the colliders. The root
            // object only groups them and keeps its default layer.
            var go = new GameObject($"{name} volume {i}", root.Transform) { Layer = LayerNumber.Enemy };
            go.Transform.Position = volumes[i];
            go.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            points[i] = go.AddComponent<DamageablePoint>();
            // The log is passed as the subscription's state, which lets the handler be static and
            // capture nothing.
            points[i].OnDamaged.Subscribe(log, static (hit, l) => l.Add(hit.Damage, hit.DamagedInfo));
        }

        // The manager receives the points after they have all been created, tying them together as
        // one character.
        var manager = root.AddComponent<DamageablePointsManager>();
        manager.DamageablePoints = points;
        return new Target(root, log, points);
    }

    public void Seconds(double seconds) => Host.StepSeconds(seconds);

    public void Dispose() => _field.Dispose();

    private static UltimateAbilityEmitAnchor Anchor(string name, Vector3 position, VibrationTarget target)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var anchor = go.AddComponent<UltimateAbilityEmitAnchor>();
        anchor.VibrationTarget = target;
        return anchor;
    }
}

internal sealed record Running(Task Task, CancellationTokenSource Cancellation)
{
    /// <summary>
    /// True for a cancelled or failed release as well; look at Task itself to tell how it ended.
    /// </summary>
    public bool IsDone => Task.IsCompleted;
}

internal sealed record Target(GameObject Root, HitLog Log, DamageablePoint[] Points)
{
    /// <summary>
    /// Counts logged damage events, not blows: if two volumes each report damage, this rises by
    /// two.
    /// </summary>
    public int Hits => Log.Hits.Count;
}

/// <summary>Trigger presses as the test makes them.</summary>
internal sealed class ScriptedUltimateInput : IUltimateAbilityInputEventProxy
{
    /// <summary>
    /// A Subject does not replay, so a press sent before the controller has subscribed is lost.
    /// Tests must start the run before pressing.
    /// </summary>
    private readonly Subject<TinyUnit> _primaryDown = new();
    private readonly Subject<TinyUnit> _primaryHold = new();
    private readonly Subject<TinyUnit> _secondaryDown = new();
    private readonly Subject<TinyUnit> _secondaryHold = new();

    public Observable<TinyUnit> OnPrimaryTriggerDown => _primaryDown;

    public Observable<TinyUnit> OnPrimaryTriggerHold => _primaryHold;

    /// <summary>
    /// Never emits and never completes, so code that waits for a release of this trigger is not
    /// answered by the rig.
    /// </summary>
    public Observable<TinyUnit> OnPrimaryTriggerRelease => Observable.Never<TinyUnit>();

    public Observable<TinyUnit> OnSecondaryTriggerDown => _secondaryDown;

    public Observable<TinyUnit> OnSecondaryTriggerHold => _secondaryHold;

    public Observable<TinyUnit> OnSecondaryTriggerRelease => Observable.Never<TinyUnit>();

    public void PressPrimary() => _primaryDown.OnNext(TinyUnit.Default);

    /// <summary>
    /// Sends one hold event per call; a trigger kept down has to be repeated by the test as often
    /// as it should be seen.
    /// </summary>
    public void HoldPrimary() => _primaryHold.OnNext(TinyUnit.Default);

    public void PressSecondary() => _secondaryDown.OnNext(TinyUnit.Default);

    public void HoldSecondary() => _secondaryHold.OnNext(TinyUnit.Default);
}

/// <summary>The arms' animation as the anchors ask for it: each request, and which arms are locked.</summary>
internal sealed class RecordingHands : IPlayerHandAnimatorFacade
{
    public List<(HandAnimationPattern Pattern, ArmSide Arm, Color? Color, bool Played)> Requests { get; } = new();

    public HashSet<ArmSide> Locked { get; } = new();

    public void RequestPlayAnimation(HandAnimationPattern animationPattern, ArmSide armSide, Color? color, bool withLock)
    {
        // The lock is checked before this request can set its own, so a locking request on a free
        // arm is recorded as played and the next one on that arm as not played. Refused requests
        // stay in the list too, and a request without a lock leaves a free arm free.
        var played = !Locked.Contains(armSide);
        Requests.Add((animationPattern, armSide, color, played));
        if (played && withLock)
        {
            Locked.Add(armSide);
        }
    }

    /// <summary>
    /// Does nothing, so clearing an animation leaves the arm's lock in place; UnLockArmAnimation is
    /// what removes it.
    /// </summary>
    public void ClearAnimation(ArmSide armSide)
    {
    }

    public void UnLockArmAnimation(ArmSide armSide) => Locked.Remove(armSide);
}

/// <summary>The vibrations the anchors start, and the held ones still running.</summary>
internal sealed class RecordingVibrator : IControllerVibrator
{
    public List<(string Kind, VibrationProperty Property, VibrationTarget Target)> Started { get; } = new();

    public List<CancellationToken> Sustained { get; } = new();

    /// <summary>
    /// A held vibration counts as running until its token is cancelled: with two started and one
    /// cancelled this gives 1. ForceStop does not change the count.
    /// </summary>
    public int RunningSustains => Sustained.Count(static t => !t.IsCancellationRequested);

    public ValueTask WaitCompleteVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All)
    {
        Started.Add(("shot", vibrationProperty, vibrationTarget));
        // Finishes at once whatever the property says, so a caller that awaits a shot is not held
        // up for any frames.
        return ValueTask.CompletedTask;
    }

    public void InvokeSustainVibration(VibrationProperty vibrationProperty, CancellationToken cancellationToken, VibrationTarget vibrationTarget = VibrationTarget.All)
    {
        Started.Add(("held", vibrationProperty, vibrationTarget));
        // The token is kept because its cancellation is the only sign that a held vibration has
        // ended.
        Sustained.Add(cancellationToken);
    }

    /// <summary>
    /// Leaves no trace in Started, so vibrations requested this way cannot be asserted through the
    /// recorder.
    /// </summary>
    public void DoVibration(VibrationProperty vibrationProperty, VibrationTarget vibrationTarget = VibrationTarget.All)
    {
    }

    public void ForceStop(VibrationTarget vibrationTarget = VibrationTarget.All)
    {
    }
}
