/*
 * Takes one release of the laser-beam ability from charge to end. WaitEmitComplete stores the two
 * anchors and the level, shows the charge on both hands, waits for a trigger or the time limit,
 * clears the charge and hands over to the firing loop in the other part of the class. The two
 * phases share the anchor, level and hit cue fields, so these must be set before firing starts.
 * Cancellation is turned into an ordinary return at each wait, which lets the cleanup after it
 * run.
 */
using System.Runtime.CompilerServices;
using App.Attackers;
using App.Systems.Audio;
using App.UltimateAbilities.Anchors;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.UltimateAbilities.Entities.LaserBeam;

/// <summary>
/// The laser-beam ability: both hands charge until either index trigger is pressed anew (or for at most
/// <see cref="MaxChargeSecond"/>), then a beam leaves each hand for <see cref="EmitDurationSecond"/> and strikes every
/// target inside it every <see cref="AttackIntervalSecond"/>. The player stands still while the beams fire.
/// </summary>
public sealed partial class LaserBeamUltimateAbilityController : BaseUltimateAbilityController, IPrefabComponent<LaserBeamUltimateAbilityController>
{
    public const float MaxChargeSecond = 3f;
    public const float AttackIntervalSecond = 0.2f;
    /// <summary>
    /// Upper limit of colliders one beam can report in a tick, counted per collider and not per
    /// character: someone with three hit volumes inside the beam takes three places.
    /// </summary>
    public const int DetectedTargetsBufferSize = 50;

    private GameObjectTemplate? _laserBeamPrefab;
    private GameObjectTemplate? _mergedLaserBeamPrefab;
    private GameObjectTemplate? _chargeEffect;
    private float _emitDurationSecond = 3f;
    private UltimateAbilityReactionProperty _reactionProperty;
    private Color _chargedFromColor = Color.White;
    private Color _chargedToColor = Color.White;
    private BhapticsEventID _bhapticsEventID;
    private Collider[] _detectedTargetsBufferFirst = new Collider[DetectedTargetsBufferSize];
    private Collider[] _detectedTargetsBufferSecond = new Collider[DetectedTargetsBufferSize];
    /// <summary>
    /// Ids of the characters already struck in the current tick, whichever beam reached them.
    /// </summary>
    private HashSet<Guid> _struckThisTick = [];
    private UltimateAbilityEmitAnchor? _firstAnchor;
    private UltimateAbilityEmitAnchor? _secondAnchor;
    private CueInfo _onHitCueInfo = CueInfo.Empty();
    private int _level;

    /// <summary>
    /// Read again on every tick, so a change made while the beams fire moves their end.
    /// </summary>
    public float EmitDurationSecond
    {
        get => _emitDurationSecond;
        set => _emitDurationSecond = value;
    }

    /// <summary>
    /// May be null: the release then runs its full course with no beam from either hand.
    /// </summary>
    public GameObjectTemplate? LaserBeamPrefab
    {
        get => _laserBeamPrefab;
        set => _laserBeamPrefab = value;
    }

    public GameObjectTemplate? MergedLaserBeamPrefab
    {
        get => _mergedLaserBeamPrefab;
        set => _mergedLaserBeamPrefab = value;
    }

    public GameObjectTemplate? ChargeEffect
    {
        get => _chargeEffect;
        set => _chargeEffect = value;
    }

    public UltimateAbilityReactionProperty ReactionProperty
    {
        get => _reactionProperty;
        set => _reactionProperty = value;
    }

    /// <summary>The tint of the arms while charging and firing.</summary>
    public Color ChargedToColor
    {
        get => _chargedToColor;
        set => _chargedToColor = value;
    }

    /// <summary>
    /// Each name is the key under which the prefab's data supplies the value, so renaming one here
    /// must go along with the data. The reaction property arrives as a record and is converted
    /// before it is stored.
    /// </summary>
    public static void DescribePrefabFields(PrefabFields<LaserBeamUltimateAbilityController> fields) => fields
        .Prefab("laserBeamPrefab", static (c, v) => c._laserBeamPrefab = v)
        .Prefab("mergedLaserBeamPrefab", static (c, v) => c._mergedLaserBeamPrefab = v)
        .Prefab("chargeEffect", static (c, v) => c._chargeEffect = v)
        .Float("emitDurationSecond", static (c, v) => c._emitDurationSecond = v)
        .Data("reactionProperty", UltimateContentJsonContext.Default.UltimateAbilityReactionPropertyRecord, static (c, v) => c._reactionProperty = v.ToProperty())
        .Color("chargedFromColor", static (c, v) => c._chargedFromColor = v)
        .Color("chargedToColor", static (c, v) => c._chargedToColor = v)
        .String("bhapticsEventID", static (c, v) => c._bhapticsEventID = new BhapticsEventID(v));

    public override async ValueTask WaitEmitComplete(UltimateAbilityEmitAnchorProvider anchorProvider, IUltimateAbilityInputEventProxy inputEventProxy, IAttacker attacker,
        int targetLayerMask, BlockMove blockMoveAction, int level, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(anchorProvider);
        ArgumentNullException.ThrowIfNull(inputEventProxy);
        ArgumentNullException.ThrowIfNull(blockMoveAction);
        // The provider must offer at least two beam anchors; the first two serve the two hands,
        // and any further ones are ignored.
        _firstAnchor = anchorProvider.BeamEmitAnchors[0];
        _secondAnchor = anchorProvider.BeamEmitAnchors[1];
        _level = level;
        var acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.LaserBeam);
        var chargeReaction = new UltimateAbilityChargedReaction(RequestUltimateAnimationType.Charge, _reactionProperty.OnChargeCompleteShotVibrationProperty,
            _reactionProperty.ChargedVibrationProperty, _chargedFromColor, _chargedToColor, new CueInfo(acb, (int)kexo.LaserBeam.Cue.charge, false));
        var firstCharge = SpawnUnder(_chargeEffect, _firstAnchor.Transform);
        var secondCharge = SpawnUnder(_chargeEffect, _secondAnchor.Transform);
        _firstAnchor.PlayReaction(chargeReaction);
        _secondAnchor.PlayReaction(chargeReaction);
        // The value is read with a null-forgiving operator, which relies on this test letting only
        // a set id through.
        if (_bhapticsEventID)
        {
            Engine.HapticVest.Play(_bhapticsEventID.Value!);
        }

        await WaitChargeEnd(inputEventProxy, cancellationToken);
        // The charge is cleared before the cancellation check, so a release cancelled while
        // charging leaves no effect or reaction on the hands.
        ResetReaction();
        DestroyIfAlive(firstCharge);
        DestroyIfAlive(secondCharge);
        if (cancellationToken.IsCancellationRequested)
        {
            return;
        }

        // Called only once the charge has ended without cancellation, so the player can move while
        // charging and a cancelled charge never holds them still.
        blockMoveAction();
        // Set before the loop because each strike reads this field for its hit sound.
        _onHitCueInfo = new CueInfo(acb, (int)kexo.LaserBeam.Cue.hit, false);
        await InvokeHandleLaserBeamLoop(attacker, targetLayerMask, acb, cancellationToken);
    }

    public override void Dispose()
    {
        // DestroyOwnObject checks that the object still exists, so calling Dispose again does no
        // harm.
        DestroyOwnObject();
        base.Dispose();
    }

    protected override void OnCloned(Component original)
    {
        // Gives each clone its own buffers and set, so controllers made from one template can't
        // overwrite each other's hits. The anchors and level need no reset, as WaitEmitComplete
        // assigns them.
        _detectedTargetsBufferFirst = new Collider[DetectedTargetsBufferSize];
        _detectedTargetsBufferSecond = new Collider[DetectedTargetsBufferSize];
        _struckThisTick = [];
    }

    private static GameObject? SpawnUnder(GameObjectTemplate? template, Transform parent)
    {
        if (template is null)
        {
            return null;
        }

        var copy = EngineObject.Instantiate(template, parent);
        // Zeroes the local pose so the copy sits exactly on the anchor and follows it, whatever
        // pose the template was saved with.
        copy.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        return copy;
    }

    private static void DestroyIfAlive(GameObject? target)
    {
        // Covers both a missing template, which leaves the target null, and an effect that was
        // destroyed during the charge.
        if (target.IsAlive())
        {
            Destroy(target);
        }
    }

    // The first new press of either index trigger, or the longest charge of scaled game time, whichever comes first.
    private async ValueTask WaitChargeEnd(IUltimateAbilityInputEventProxy input, CancellationToken cancellationToken)
    {
        // The box lets both static callbacks set one flag that the loop below can see. A press is
        // acted on at the next pass of the loop, and the using declarations end both subscriptions
        // on every way out.
        var pressed = new StrongBox<bool>();
        using var primary = input.OnPrimaryTriggerDown.Subscribe(pressed, static (_, flag) => flag.Value = true);
        using var secondary = input.OnSecondaryTriggerDown.Subscribe(pressed, static (_, flag) => flag.Value = true);
        var elapsed = 0f;
        // At 0.5 seconds a frame, the sixth frame brings elapsed to 3 and ends the charge without
        // a press.
        while (!pressed.Value && elapsed < MaxChargeSecond)
        {
            // True means the token was cancelled; returning quietly leaves the caller to clean up
            // and then check the token itself.
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            elapsed += Time.DeltaTime;
        }
    }

    /// <summary>
    /// Called after the charge and again when firing ends, so each phase clears the reaction it
    /// played on both anchors.
    /// </summary>
    private void ResetReaction()
    {
        _firstAnchor?.ResetReaction();
        _secondAnchor?.ResetReaction();
    }
}
