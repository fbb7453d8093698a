/*
 * Runs one release of the two-sword ability and leaves nothing of it in the hands afterwards.
 * WaitEmitComplete looks up the damage for the level, has Draw place a copy of the sword template
 * under each of two hand anchors, seats and arms both swords, plays the hand reactions and then
 * waits out the lifetime. The striking itself is done by the swords once they are armed; the
 * controller only holds them. Settings come from the template through DescribePrefabFields, or
 * from the setters, and must be in place before the release starts.
 */
using App.Attackers;
using App.Characters.Parameters;
using App.Players.Avatars.Hands;
using App.Systems.Audio;
using App.UltimateAbilities.Anchors;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.UltimateAbilities.Entities.MagicSword;

/// <summary>
/// The magic-sword ability: a sword of light in each hand for <see cref="LifeTimeSecond"/>, the arms in the grip of a
/// drawn sword; each blade strikes what it touches at its attack interval. The player keeps moving.
/// </summary>
public sealed class MagicSwordUltimateAbilityController : BaseUltimateAbilityController, IPrefabComponent<MagicSwordUltimateAbilityController>
{
    /// <summary>
    /// Read once, when the wait begins, so a change made during a release only affects the next
    /// one.
    /// </summary>
    private float _lifeTimeSecond = 8f;
    /// <summary>
    /// Handed to both swords as they are armed; at 0.25 a blade strikes up to four times a second.
    /// </summary>
    private float _hitIntervalTimeSecond = 0.25f;
    private float _slashIntervalTimeSecond;
    /// <summary>
    /// The level arrays start empty rather than null, so a level with nothing authored yields no
    /// effects instead of a null array.
    /// </summary>
    private ParameterEffect[] _level1ParameterEffects = [];
    private ParameterEffect[] _level2ParameterEffects = [];
    private ParameterEffect[] _level3ParameterEffects = [];
    private UltimateAbilityReactionProperty _reactionProperty;
    private Color _chargedFromColor = Color.White;
    private Color _chargedToColor = Color.White;
    /// <summary>
    /// Required: a release without it throws before either sword is drawn.
    /// </summary>
    private GameObjectTemplate? _magicSwordPrefab;
    private BhapticsEventID _bhapticsEventID;
    /// <summary>
    /// Fields rather than locals of the try block, so the finally block can reach whichever swords
    /// were drawn. They are not cleared when a release ends, so a non-null value does not prove a
    /// live sword.
    /// </summary>
    private UltimateMagicSword? _firstMagicSword;
    private UltimateMagicSword? _secondMagicSword;

    public float LifeTimeSecond
    {
        get => _lifeTimeSecond;
        set => _lifeTimeSecond = value;
    }

    public float HitIntervalTimeSecond
    {
        get => _hitIntervalTimeSecond;
        set => _hitIntervalTimeSecond = value;
    }

    /// <summary>Authored; nothing reads it.</summary>
    public float SlashIntervalTimeSecond => _slashIntervalTimeSecond;

    public GameObjectTemplate? MagicSwordPrefab
    {
        get => _magicSwordPrefab;
        set => _magicSwordPrefab = value;
    }

    public UltimateAbilityReactionProperty ReactionProperty
    {
        get => _reactionProperty;
        set => _reactionProperty = value;
    }

    /// <summary>The swords of the running release: the left hand's and the right hand's.</summary>
    public UltimateMagicSword? FirstMagicSword => _firstMagicSword;

    public UltimateMagicSword? SecondMagicSword => _secondMagicSword;

    /// <summary>
    /// Each string is a key of the template's data and must match it exactly; the reaction property
    /// arrives as a record and is converted before it is stored.
    /// </summary>
    public static void DescribePrefabFields(PrefabFields<MagicSwordUltimateAbilityController> fields) => fields
        .Float("lifeTimeSecond", static (c, v) => c._lifeTimeSecond = v)
        .Float("hitIntervalTimeSecond", static (c, v) => c._hitIntervalTimeSecond = v)
        .Float("slashIntervalTimeSecond", static (c, v) => c._slashIntervalTimeSecond = v)
        .Data("level1ParameterEffects", UltimateContentJsonContext.Default.ParameterEffectArray, static (c, v) => c._level1ParameterEffects = v)
        .Data("level2ParameterEffects", UltimateContentJsonContext.Default.ParameterEffectArray, static (c, v) => c._level2ParameterEffects = v)
        .Data("level3ParameterEffects", UltimateContentJsonContext.Default.ParameterEffectArray, static (c, v) => c._level3ParameterEffects = v)
        .Data("reactionProperty", UltimateContentJsonContext.Default.UltimateAbilityReactionPropertyRecord, static (c, v) => c._reactionProperty = v.ToProperty())
        .Color("chargedFromColor", static (c, v) => c._chargedFromColor = v)
        .Color("chargedToColor", static (c, v) => c._chargedToColor = v)
        .Prefab("magicSwordPrefab", static (c, v) => c._magicSwordPrefab = v)
        .String("bhapticsEventID", static (c, v) => c._bhapticsEventID = new BhapticsEventID(v));

    /// <summary>
    /// Stores the given arrays themselves, without copying, so later edits to their elements show
    /// in the damage of swords armed afterwards. Null is refused; an empty array is accepted.
    /// </summary>
    public void SetParameterEffects(ParameterEffect[] level1, ParameterEffect[] level2, ParameterEffect[] level3)
    {
        _level1ParameterEffects = level1 ?? throw new ArgumentNullException(nameof(level1));
        _level2ParameterEffects = level2 ?? throw new ArgumentNullException(nameof(level2));
        _level3ParameterEffects = level3 ?? throw new ArgumentNullException(nameof(level3));
    }

    /// <summary>
    /// Completes normally both when the lifetime has passed and when the token is cancelled. Bad
    /// input throws: the anchors, level and template are checked before the try block, while
    /// nothing has been drawn that would need cleaning up.
    /// </summary>
    public override async ValueTask WaitEmitComplete(UltimateAbilityEmitAnchorProvider anchorProvider, IUltimateAbilityInputEventProxy inputEventProxy, IAttacker attacker,
        int targetLayerMask, BlockMove blockMoveAction, int level, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(anchorProvider);
        // Anchor 0 is the left hand and anchor 1 the right, so the provider must offer at least
        // two.
        var firstAnchor = anchorProvider.BeamEmitAnchors[0];
        var secondAnchor = anchorProvider.BeamEmitAnchors[1];
        var damage = GetParameterEffectsBy(level);
        var template = _magicSwordPrefab ?? throw new InvalidOperationException($"The magic swords on '{GameObject.Name}' have no sword template.");
        try
        {
            // If the second draw throws, the first sword is already in its field and the finally
            // block disposes it.
            _firstMagicSword = Draw(template, firstAnchor.Transform);
            _secondMagicSword = Draw(template, secondAnchor.Transform);
            // Must follow Draw, which zeroes the local pose and would wipe out the grip offset.
            // Each sword carries offsets for both hands; the anchor it hangs on decides which one
            // applies.
            _firstMagicSword.LeftHandGrabPositionOffset.AdjustOffsetFor(_firstMagicSword.Transform);
            _secondMagicSword.RightHandGrabPositionOffset.AdjustOffsetFor(_secondMagicSword.Transform);
            // Arms the blades only once they are seated; a sword without a blade collider throws
            // here, and both are then disposed below.
            _firstMagicSword.Initialize(attacker, damage, _hitIntervalTimeSecond);
            _secondMagicSword.Initialize(attacker, damage, _hitIntervalTimeSecond);
            firstAnchor.SetHandAnimation(HandAnimationPattern.GrabEnableMagicSword);
            secondAnchor.SetHandAnimation(HandAnimationPattern.GrabEnableMagicSword);
            var emit = _reactionProperty.EmitVibrationProperty;
            var acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Ult_sword);
            // One reaction is built and played on both anchors, so the hands share the same
            // vibration, colours and drawing cue.
            var reaction = new UltimateAbilityChargedReaction(RequestUltimateAnimationType.Point, emit, emit, _chargedFromColor, _chargedToColor,
                new CueInfo(acb, (int)kexo.Ult_sword.Cue.drawing, false));
            firstAnchor.PlayReaction(reaction);
            secondAnchor.PlayReaction(reaction);
            // The ID's own conversion to bool decides whether there is an event to play, and the
            // unchecked use of its value relies on that test.
            if (_bhapticsEventID)
            {
                Engine.HapticVest.Play(_bhapticsEventID.Value!);
            }

            // Suppressing the cancellation turns it into an early end: cancelled 3 seconds into 8,
            // the method goes straight to the clean-up and returns without throwing.
            await Frame.Delay(_lifeTimeSecond, false, FramePhase.Update, cancellationToken).SuppressCancellationThrow();
        }
        finally
        {
            // Reached after time-out, cancellation or failure alike; the null checks cover a draw
            // that failed before its field was set.
            firstAnchor.ResetReaction();
            secondAnchor.ResetReaction();
            _firstMagicSword?.Dispose();
            _secondMagicSword?.Dispose();
        }
    }

    /// <summary>
    /// Does not touch the swords: they hang under the hand anchors, not under this object, and
    /// WaitEmitComplete disposes them when its wait ends.
    /// </summary>
    public override void Dispose()
    {
        DestroyOwnObject();
        base.Dispose();
    }

    /// <exception cref="ArgumentOutOfRangeException">The level is not 1, 2 or 3.</exception>
    private ParameterEffect[] GetParameterEffectsBy(int level) => level switch
    {
        1 => _level1ParameterEffects,
        2 => _level2ParameterEffects,
        3 => _level3ParameterEffects,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "The magic swords have damage for levels 1 to 3."),
    };

    /// <summary>
    /// Puts the copy exactly on the anchor, with no local offset or rotation, and returns the sword
    /// component, which must sit on the template's root.
    /// </summary>
    private static UltimateMagicSword Draw(GameObjectTemplate template, Transform anchor)
    {
        var copy = EngineObject.Instantiate(template, anchor);
        copy.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        if (copy.GetComponent<UltimateMagicSword>() is { } sword)
        {
            return sword;
        }

        // The copy has not reached a field yet, so the caller's finally block could not find it;
        // it has to be destroyed here before the throw.
        DestroyImmediate(copy);
        throw new InvalidOperationException($"The template '{template.Name}' has no magic sword on its root.");
    }
}
