using App.Attackers;
using App.Characters.Parameters;
using App.Damages;
using App.Systems;
using Platform.Engine;
using Platform.Tasks;

namespace App.Dungeons.StageParts;

/// <summary>A scripted hit: every time the component is switched on it deals its damage to one hit volume, from where it stands.</summary>
public sealed class ForceDamageApplierOnEnabled : Behaviour
{
    private StageAttacker? _stageAttacker;
    private Transform? _transform;

    public DamageablePoint? DamageablePoint { get; set; }

    /// <summary>The health the hit takes.</summary>
    public int HealthDamage { get; set; } = 10;

    protected override void Awake()
    {
        _stageAttacker = new StageAttacker(LayerNumber.Field, null);
        _transform = Transform;
    }

    protected override void OnEnable()
    {
        var point = DamageablePoint ?? throw new InvalidOperationException($"The scripted hit on '{GameObject.Name}' has no target.");
        if (point.IsDestroyed)
        {
            return;
        }

        var damage = new Damage(_stageAttacker!, [ParameterEffect.OneShotHealthDamageEffect(HealthDamage)], Damage.GetDefaultOnHitCueInfo(), null);
        point.WaitApplyDamage(damage, _transform!.Position, DamageEffectType.Default).Forget();
    }
}
