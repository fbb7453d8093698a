using Platform.Animation;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>
/// The health overlay: the damage intake tells it the player's damage state; its animator plays the matching effect,
/// and its colour overlay stays on while health is low.
/// </summary>
public sealed class DamageCameraFilter : KiruneCameraOverlayFilter
{
    public static readonly int NormalId = Animator.StringToHash("Normal");
    public static readonly int LowHealthId = Animator.StringToHash("LowHealth");
    public static readonly int LittleHealthId = Animator.StringToHash("LittleHealth");
    public static readonly int ClearId = Animator.StringToHash("Clear");

    /// <summary>The overlay's animator, with the triggers "Normal", "LowHealth", "LittleHealth" and "Clear".</summary>
    public Animator? Controller { get; set; }

    /// <summary>The state last set.</summary>
    public PlayerDamageState? CurrentState { get; private set; }

    public void SetDamageState(PlayerDamageState damageState)
    {
        var controller = Controller ?? throw new InvalidOperationException($"{nameof(DamageCameraFilter)} on '{GameObject.Name}' has no animator.");
        switch (damageState)
        {
            case PlayerDamageState.OnDamage:
                Changer.SetRendererActive(false);
                controller.SetTrigger(NormalId);
                break;
            case PlayerDamageState.LowHealth:
                Changer.SetRendererActive(true);
                controller.SetTrigger(LowHealthId);
                break;
            case PlayerDamageState.LittleHealth:
                Changer.SetRendererActive(true);
                controller.SetTrigger(LittleHealthId);
                break;
            case PlayerDamageState.Clear:
                Changer.SetRendererActive(false);
                controller.ResetTrigger(NormalId);
                controller.ResetTrigger(LowHealthId);
                controller.ResetTrigger(LittleHealthId);
                controller.SetTrigger(ClearId);
                break;
            default:
                Changer.SetRendererActive(true);
                throw new ArgumentOutOfRangeException(nameof(damageState), damageState, "A damage state is OnDamage, LowHealth, LittleHealth or Clear.");
        }

        CurrentState = damageState;
    }

    protected override void Awake()
    {
        base.Awake();
        Controller?.SetTrigger(ClearId);
    }
}
