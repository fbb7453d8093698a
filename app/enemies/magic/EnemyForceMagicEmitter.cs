using App.Players;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Enemies.Magics;

/// <summary>
/// An enemy that casts at the player on command, for scripted scenes: <see cref="ForceEmit"/> plays its attack, whose
/// events charge and emit as usual, aimed at the player's body (the hit volume her reflected attacks home to).
/// </summary>
public sealed class EnemyForceMagicEmitter : EnemyMagicEmitter, IPrefabComponent<EnemyForceMagicEmitter>
{
    private static readonly int AttackTrigger = Animator.StringToHash("Attack");

    private GameObject? _target;

    public static void DescribePrefabFields(PrefabFields<EnemyForceMagicEmitter> fields) => DescribeEmitterFields(fields);

    /// <summary>Takes the player's body as the target; the base's inject method has found the magics by then.</summary>
    [Inject]
    public void Contract(PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        _target = playerCore.AvatarManager.Components.DamageablePointsManager?.ReflectDamageHomingTo?.GameObject;
    }

    public override GameObject? GetTarget() => _target is { IsDestroyed: false } target ? target : null;

    /// <summary>Plays the attack; its animation does the casting.</summary>
    public void ForceEmit() => (Animator ?? GetComponent<Animator>())?.SetTrigger(AttackTrigger);

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _target = null;
    }
}
