using Platform.Animation;
using Tolvane.Kirunes.Cameras.Filters;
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

    /// <summary>
    /// Shows the state: the tint on for low health, and the state's effect. The other states' triggers are dropped
    /// first, so a trigger left over from an earlier call (while the animator was still fading) cannot bring back a
    /// state the player has left.
    /// </summary>
    public void SetDamageState(PlayerDamageState damageState)
    {
        var controller = Controller ?? throw new InvalidOperationException($"{nameof(DamageCameraFilter)} on '{GameObject.Name}' has no animator.");
        var (tinted, trigger) = damageState switch
        {
            PlayerDamageState.OnDamage => (false, NormalId),
            PlayerDamageState.LowHealth => (true, LowHealthId),
            PlayerDamageState.LittleHealth => (true, LittleHealthId),
            PlayerDamageState.Clear => (false, ClearId),
            _ => (true, 0),
        };
        Changer.SetRendererActive(tinted);
        if (trigger == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(damageState), damageState, "A damage state is OnDamage, LowHealth, LittleHealth or Clear.");
        }

        foreach (var id in (ReadOnlySpan<int>)[NormalId, LowHealthId, LittleHealthId, ClearId])
        {
            if (id != trigger)
            {
                controller.ResetTrigger(id);
            }
        }

        controller.SetTrigger(trigger);
        CurrentState = damageState;
    }

    protected override void Awake()
    {
        base.Awake();
        Controller?.SetTrigger(ClearId);
    }
}
