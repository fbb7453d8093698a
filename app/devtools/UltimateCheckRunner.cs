/*
 * Plays the three ultimates in an endless loop by feeding a scripted headset. Script loads the
 * player's data, then calls Release for each id, which equips, poses, presses the triggers and
 * hands over to the routine for that ability. These routines only set targets, buttons and the
 * phase text; Update moves the head toward the targets and writes the caption every frame. Each
 * timed step returns false once cancelled, and that false travels up to end the loop when the
 * component is destroyed.
 */
using System.Numerics;
using App.Players.Avatars.Hands;
using App.Players.Equipments;
using App.Systems.Inputs.Vibrations;
using App.UltimateAbilities;
using App.UltimateAbilities.Anchors;
using App.UltimateAbilities.Entities.MagicSword;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tasks;
using Platform.XR;

namespace App.DevTools;

/// <summary>
/// The ultimate check's player: through a scripted headset it fills the gauge, makes the two-hand pose, presses and
/// lets go of all four triggers, and plays each ability as a player would: the beams fired at the centre dummy, the
/// swords swung at it from up close, each swing also cutting a slash from both blades, and one explosion at each dummy.
/// Then the next ability, round and round.
/// </summary>
public sealed class UltimateCheckRunner : Behaviour
{
    /// <summary>
    /// Combined flags, so that one Press or Release call moves all four triggers together.
    /// </summary>
    public const RawButton AllFourTriggers = RawButton.LIndexTrigger | RawButton.LHandTrigger | RawButton.RIndexTrigger | RawButton.RHandTrigger;

    private static readonly Vector3 StandPosition = new(0f, DesktopHeadset.DefaultEyeHeight, 0f);

    private readonly ScriptedHeadset _script = new();
    private PlayerUltimateAbilityManager? _manager;
    private UltimateAbilityDatabase? _database;
    private IControllerVibrator? _vibrator;
    private IPlayerHandAnimatorFacade? _hands;
    private PlayerEquipmentLevelManager? _levels;
    private Vector3 _headPosition = StandPosition;
    private Vector3 _headTarget = StandPosition;
    private Vector3 _lookTarget = new(0.3f, 1.2f, -8.5f);
    private Vector3 _lookAt = new(0.3f, 1.2f, -8.5f);
    private string _phase = "getting ready";

    public DesktopHeadset? Headset { get; set; }

    public UltimateAbilityEmitAnchorProvider? Anchors { get; set; }

    public ScreenText? Caption { get; set; }

    public UltimateCheckDummy[] Dummies { get; set; } = [];

    public Camera? Camera { get; set; }

    /// <summary>Slashes the swords have cut since the check started.</summary>
    public int SlashCount { get; private set; }

    [Inject]
    public void Contract(PlayerUltimateAbilityManager manager, UltimateAbilityDatabase database, IControllerVibrator vibrator, IPlayerHandAnimatorFacade hands,
        PlayerEquipmentLevelManager levels)
    {
        _manager = manager;
        _database = database;
        _vibrator = vibrator;
        _hands = hands;
        _levels = levels;
    }

    protected override void Start()
    {
        // Headset must be assigned and Contract called before Start, since Script uses the
        // injected managers straight away. Anchors may be missing.
        var headset = Headset ?? throw new InvalidOperationException("The ultimate check has no headset.");
        headset.AddDriver(_script);
        Anchors?.SetControllerVibrator(_vibrator);
        Anchors?.SetHandAnimatorFacade(_hands);
        Script(DestroyCancellationToken).Forget();
    }

    protected override void Update()
    {
        // Covers a share of the remaining distance each frame: at 0.02 s it is a tenth. The cap at
        // 1 keeps a frame longer than 0.2 s from overshooting the target.
        var step = MathF.Min(1f, Time.DeltaTime * 5f);
        _headPosition = Vector3.Lerp(_headPosition, _headTarget, step);
        _lookAt = Vector3.Lerp(_lookAt, _lookTarget, step);
        var forward = Vector3.Normalize(_lookAt - _headPosition);
        _script.HeadPose = new Pose(_headPosition, MathUtil.LookRotation(forward, Vector3.UnitY));
        if (Camera is { } camera && camera.IsAlive())
        {
            _script.AimAt(new Vector2(Engine.Backend.Window.Width / 2f, Engine.Backend.Window.Height / 2f));
        }

        if (Caption is null || _manager is null)
        {
            return;
        }

        var emitter = _manager.Emitter;
        var ability = _manager.EquipManager.CurrentEquippedAbility?.AbilityName.English ?? "none";
        var flags = (emitter.IsBlockEmitMagic.CurrentValue ? " magic withheld" : string.Empty)
            + (emitter.IsEmitting.CurrentValue ? " · running, no damage taken" : string.Empty)
            + (emitter.IsBlockMove ? " · standing still" : string.Empty);
        var hits = string.Join("  ", Dummies.Select(static d => d.Hits));
        Caption.Text = $"Ultimate check - {ability} (gauntlet level {_levels?.GauntletLevel}) - gauge {_manager.UltimateAbilityPoint.CurrentValue:0}/150 - {_phase}{flags}\nhits on the dummies: {hits}";
    }

    private async ValueTask Script(CancellationToken cancellationToken)
    {
        await _levels!.LoadByProvider();
        await _manager!.LoadByProvider();
        while (!cancellationToken.IsCancellationRequested)
        {
            foreach (var id in new[] { 1, 2, 3 })
            {
                if (!await Release(id, cancellationToken))
                {
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Plays one ability from equipping to the return to the standing place. True means it ran to
    /// its end, false that it was cancelled on the way.
    /// </summary>
    private async ValueTask<bool> Release(int id, CancellationToken cancellationToken)
    {
        var manager = _manager!;
        manager.EquipManager.UpdateEquippedAbilityBy(_database!.GetItemById(id));
        manager.Activate();
        manager.FillUpUltimateAbilityPoint();
        // The second dummy counts as the centre one; with fewer than two, a fixed point 8 m ahead
        // takes its place.
        var centre = Dummies.Length > 1 ? Dummies[1].Transform.Position : new Vector3(0f, 0f, -8f);
        _lookTarget = centre + new Vector3(0f, 1.2f, 0f);
        if (id == 2)
        {
            _phase = "walking up to the dummy";
            // Stops 1.45 m short of the dummy on the side of the standing place, within reach of
            // the blades.
            _headTarget = centre + new Vector3(0.15f, DesktopHeadset.DefaultEyeHeight, 1.45f);
        }

        // The walk needs the longer wait. At the rate used in Update, about 5% of the distance is
        // left after 0.6 s, but well under 1% after 1.2 s.
        if (!await Wait(id == 2 ? 1.2 : 0.6, cancellationToken))
        {
            return false;
        }

        _phase = "two-hand pose";
        // The pose is held before the triggers go down and let go only after they are up, about
        // 0.85 s in all, so the whole press falls inside it.
        _script.HoldGesture(HandGesture.TwoHandPose);
        if (!await Wait(0.45, cancellationToken))
        {
            return false;
        }

        _phase = "all four triggers";
        _script.Press(AllFourTriggers);
        if (!await Wait(0.3, cancellationToken))
        {
            return false;
        }

        _script.Release(AllFourTriggers);
        if (!await Wait(0.1, cancellationToken))
        {
            return false;
        }

        _script.ReleaseGesture(HandGesture.TwoHandPose);
        var played = id switch
        {
            1 => await FireBeams(cancellationToken),
            2 => await SwingSwords(cancellationToken),
            _ => await SetOffExplosions(cancellationToken),
        };
        if (!played)
        {
            return false;
        }

        _phase = "finishing";
        // The next ability must not be equipped while this one is still emitting, so its end is
        // awaited here, however long it takes.
        if (await Frame.WaitWhile(() => manager.Emitter.IsEmitting.CurrentValue, FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            return false;
        }

        _headTarget = StandPosition;
        _phase = "done";
        // Gives the head time to glide back, so the next ability starts from the standing place.
        return await Wait(1.2, cancellationToken);
    }

    private async ValueTask<bool> FireBeams(CancellationToken cancellationToken)
    {
        _phase = "charging";
        if (!await Wait(1.2, cancellationToken))
        {
            return false;
        }

        _phase = "beams";
        // The beams are charged first; this short pull of the right index trigger comes 1.2 s
        // later.
        return await Tap(RawButton.RIndexTrigger, cancellationToken);
    }

    private async ValueTask<bool> SwingSwords(CancellationToken cancellationToken)
    {
        _phase = "swords drawn";
        // Eight rounds of 0.8 s rest and 0.12 s of swing take about 7.4 s, whether or not the
        // swords last that long.
        for (var i = 0; i < 8; i++)
        {
            if (!await Wait(0.8, cancellationToken))
            {
                return false;
            }

            _script.Swing();

            // Nothing in play cuts the swords' slashes; the check cuts one from each blade in the middle of every swing.
            if (!await Wait(0.12, cancellationToken))
            {
                return false;
            }

            // Looked up again at every swing, so swords that have gone drop out. With two blades
            // alive throughout, one release adds 16 to SlashCount.
            foreach (var sword in GameObject.Scene?.FindAll<UltimateMagicSword>() ?? [])
            {
                if (!sword.IsDestroyed && !sword.IsDestroyPending)
                {
                    sword.GenerateSlash();
                    SlashCount++;
                }
            }
        }

        return true;
    }

    private async ValueTask<bool> SetOffExplosions(CancellationToken cancellationToken)
    {
        // Needs at least three dummies, as the indexes are used unchecked. The centre one comes
        // last.
        foreach (var dummy in new[] { 0, 2, 1 })
        {
            _phase = "aiming";
            _lookTarget = Dummies[dummy].Transform.Position + new Vector3(0f, 0.3f, 0f);
            // Leaves the view time to settle on the new dummy before the trigger is pulled.
            if (!await Wait(0.9, cancellationToken))
            {
                return false;
            }

            _phase = "explosion";
            if (!await Tap(RawButton.RIndexTrigger, cancellationToken))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Holds the button for 0.1 s instead of releasing it at once, so that the press lasts across
    /// frames.
    /// </summary>
    private async ValueTask<bool> Tap(RawButton button, CancellationToken cancellationToken)
    {
        _script.Press(button);
        if (!await Wait(0.1, cancellationToken))
        {
            return false;
        }

        _script.Release(button);
        return true;
    }

    /// <summary>
    /// SuppressCancellationThrow reports cancellation as true instead of throwing. The result is
    /// turned round here: true means the time has passed, false means stop.
    /// </summary>
    private static async ValueTask<bool> Wait(double seconds, CancellationToken cancellationToken)
        => !await Frame.Delay(seconds, false, FramePhase.Update, cancellationToken).SuppressCancellationThrow();
}
