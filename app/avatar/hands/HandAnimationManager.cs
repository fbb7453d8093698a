/*
 * Drives the avatar's Animator through hashed parameters and fades the rim colour and smoothness
 * on the equipped gauntlet's material. AvatarAnimator must be set before any Play method, and
 * UpdateMaterialEffectorBy must have supplied an effector before a shot, an idle or a fade;
 * otherwise they throw. The fades share one cancellation source, which ResetChargeColor renews, so
 * a new fade cancels the one before it. Shot and idle set their animation and then start a short
 * reset of the rim without waiting for it.
 */
using App.Players.Equipments;
using App.Players.Equipments.Gauntlets;
using App.Stories.Animations;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Players.Avatars.Hands;

/// <summary>The avatar's charge, shot, idle and cancel animation triggers, and the fade of the hand's rim colour on the gauntlet.</summary>
public sealed class HandAnimationManager : Behaviour
{
    public const string RimColorProperty = "_RimColor";
    public const string RimSmoothProperty = "rimSmooth";

    /// <summary>
    /// Parameter names are hashed once here; each must match a parameter of the avatar's animator
    /// controller.
    /// </summary>
    public static readonly int ChargeAnimationHashCode = Animator.StringToHash("Charge");
    public static readonly int PointChargeAnimationHashCode = Animator.StringToHash("PointCharge");
    public static readonly int GrenadeChargeAnimationHashCode = Animator.StringToHash("GrenadeCharge");
    public static readonly int IdleAnimationHashCode = Animator.StringToHash("Idle");
    public static readonly int ShotAnimationHashCode = Animator.StringToHash("Shot");
    public static readonly int CancelAnimationHashCode = Animator.StringToHash("Cancel");

    /// <summary>
    /// Belongs to the latest fade. This first source is not linked to the object's destruction, but
    /// no fade uses it, since each one starts by renewing it.
    /// </summary>
    private CancellationTokenSource _chargeColorAnimationCts = new();

    public Animator? AvatarAnimator { get; set; }

    /// <summary>The equipped gauntlet view's material effector.</summary>
    public MaterialEffector? HandMaterialEffector { get; private set; }

    /// <summary>
    /// The charge pair, cyan with smoothness 0.1, is where a reset starts; the model pair, black
    /// with smoothness 3, is where it ends.
    /// </summary>
    public Color ChargeRimColor { get; set; } = new(0f, 1f, 1f, 1f);

    public Color ModelRimColor { get; set; } = new(0f, 0f, 0f, 1f);

    public float ChargeRimSmooth { get; set; } = 0.1f;

    public float ModelRimSmooth { get; set; } = 3f;

    private Animator Avatar => AvatarAnimator ?? throw new InvalidOperationException($"{nameof(HandAnimationManager)} on '{GameObject.Name}' has no avatar animator.");

    /// <summary>
    /// Call it whenever the gauntlet view changes. The effector is read when a fade starts, so a
    /// fade already running stays on the previous view's effector.
    /// </summary>
    public void UpdateMaterialEffectorBy(BaseGauntletViewManager viewManager)
    {
        ArgumentNullException.ThrowIfNull(viewManager);
        HandMaterialEffector = viewManager.MaterialEffector;
    }

    public void PlayChargeAnimation()
    {
        // Shot is a bool that PlayShotAnimation leaves raised, so each charge lowers it before
        // setting its own trigger.
        Avatar.SetBool(ShotAnimationHashCode, false);
        Avatar.SetTrigger(ChargeAnimationHashCode);
    }

    public void PlayPointChargeAnimation()
    {
        Avatar.SetBool(ShotAnimationHashCode, false);
        Avatar.SetTrigger(PointChargeAnimationHashCode);
    }

    public void PlayThrowChargeAnimation()
    {
        Avatar.SetBool(ShotAnimationHashCode, false);
        Avatar.SetTrigger(GrenadeChargeAnimationHashCode);
    }

    public void PlayShotAnimation()
    {
        Avatar.SetBool(ShotAnimationHashCode, true);
        // Fades the rim over 0.1 without holding up the caller. A missing effector still throws
        // out of this method, because ResetChargeColor is not async and reads it before returning
        // its task.
        ResetChargeColor(0.1f).Forget();
    }

    public void PlayIdleAnimation()
    {
        Avatar.SetTrigger(IdleAnimationHashCode);
        ResetChargeColor(0.1f).Forget();
    }

    public void CancelChargeAnimation()
    {
        // A trigger can stay set until a transition uses it, so a pending charge, point charge or
        // idle is cleared before Cancel is set; left set, it could play after the cancel.
        Avatar.ResetTrigger(ChargeAnimationHashCode);
        Avatar.ResetTrigger(PointChargeAnimationHashCode);
        Avatar.ResetTrigger(ShotAnimationHashCode);
        Avatar.ResetTrigger(IdleAnimationHashCode);
        Avatar.SetTrigger(CancelAnimationHashCode);
    }

    /// <summary>Fades the rim back to the model's own colour and smoothness.</summary>
    public ValueTask ResetChargeColor(float duration)
    {
        // The fade starts from the charge values, not from what the rim shows now. At half of a
        // 0.1 reset, a linear fade would have smoothness at 1.55, midway between 0.1 and 3.
        var faders = new[]
        {
            MaterialPropertyBlockValueFader.BuildColorFader(RimColorProperty, ChargeRimColor, ModelRimColor),
            MaterialPropertyBlockValueFader.BuildFloatFader(RimSmoothProperty, ChargeRimSmooth, ModelRimSmooth),
        };
        var token = RenewColorAnimation();
        return Effector.WaitCompleteFade(faders, duration, token);
    }

    /// <summary>Snaps the rim back, then fades it from <paramref name="startColor"/> to <paramref name="endColor"/>; a later fade or reset cancels it.</summary>
    public async ValueTask WaitCompleteHandColorFade(Color startColor, Color endColor, System.Numerics.Vector2 applyColorLevel, float duration)
    {
        // Besides restoring the model's look, this cancels the running fade and renews the token
        // source, which the fade below depends on.
        ResetChargeColor(0f).Forget();
        var faders = new[]
        {
            MaterialPropertyBlockValueFader.BuildColorFader(RimColorProperty, startColor, endColor),
            MaterialPropertyBlockValueFader.BuildFloatFader(RimSmoothProperty, applyColorLevel.X, applyColorLevel.Y),
        };
        // The token must be read after the reset above; one taken earlier would already be
        // cancelled.
        await Effector.WaitCompleteFade(faders, duration, _chargeColorAnimationCts.Token);
    }

    protected override void OnDestroy()
    {
        // Cancelling before disposing stops a running fade from writing to the material after this
        // object is gone.
        _chargeColorAnimationCts.Cancel();
        _chargeColorAnimationCts.Dispose();
        base.OnDestroy();
    }

    private MaterialEffector Effector
        => HandMaterialEffector ?? throw new InvalidOperationException("The hand's colour needs the material effector of an equipped gauntlet's view.");

    /// <summary>
    /// Keeps a single fade in charge of the rim: if a shot comes during a charge fade, the charge's
    /// token is cancelled before the reset gets its own. Linking to DestroyCancellationToken also
    /// ends the new fade when the object is destroyed.
    /// </summary>
    private CancellationToken RenewColorAnimation()
    {
        _chargeColorAnimationCts.Cancel();
        _chargeColorAnimationCts.Dispose();
        _chargeColorAnimationCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        return _chargeColorAnimationCts.Token;
    }
}
