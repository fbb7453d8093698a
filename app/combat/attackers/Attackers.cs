using App.Damages;
using R3;

namespace App.Attackers;

/// <summary>An attacker of its own layers and reflect point; its reports go nowhere unless it says otherwise.</summary>
public abstract class BaseAttacker : IAttacker
{
    protected BaseAttacker(int layerNumber, int equipmentLayerNumber, DamageablePoint? reflectDamageHomingTo)
    {
        LayerNumber = layerNumber;
        EquipmentLayerNumber = equipmentLayerNumber;
        ReflectDamageHomingTo = reflectDamageHomingTo;
    }

    public int LayerNumber { get; }

    public int EquipmentLayerNumber { get; }

    public DamageablePoint? ReflectDamageHomingTo { get; }

    public virtual Observable<AttackType>? OnAttack => null;

    public virtual void NotifyOnAttack(AttackType attackType)
    {
    }
}

/// <summary>The player's attacker: the only one whose attack reports are published.</summary>
public sealed class PlayerAttacker : BaseAttacker
{
    private readonly Subject<AttackType> _attackSubject = new();

    public PlayerAttacker(int layerNumber, int equipmentLayerNumber, DamageablePoint? reflectDamageHomingTo)
        : base(layerNumber, equipmentLayerNumber, reflectDamageHomingTo)
    {
    }

    public override Observable<AttackType> OnAttack => _attackSubject;

    public override void NotifyOnAttack(AttackType attackType) => _attackSubject.OnNext(attackType);
}

public sealed class EnemyAttacker : BaseAttacker
{
    public EnemyAttacker(int layerNumber, int equipmentLayerNumber, DamageablePoint? reflectDamageHomingTo)
        : base(layerNumber, equipmentLayerNumber, reflectDamageHomingTo)
    {
    }
}

/// <summary>An ally fighting beside the player.</summary>
public sealed class PartnerAttacker : BaseAttacker
{
    public PartnerAttacker(int layerNumber, int equipmentLayerNumber, DamageablePoint? reflectDamageHomingTo)
        : base(layerNumber, equipmentLayerNumber, reflectDamageHomingTo)
    {
    }
}

/// <summary>A mine, a damage area or another part of the stage; it has no equipment.</summary>
public sealed class StageAttacker : BaseAttacker
{
    public StageAttacker(int layerNumber, DamageablePoint? reflectDamageHomingTo)
        : base(layerNumber, -1, reflectDamageHomingTo)
    {
    }
}

/// <summary>A status effect acting for the attacker that granted it: its reports and its reflect point are that attacker's.</summary>
public sealed class EnchantAttacker : IAttacker
{
    public EnchantAttacker(IAttacker originalAttacker, int layerNumber)
    {
        ArgumentNullException.ThrowIfNull(originalAttacker);
        OriginalAttacker = originalAttacker;
        LayerNumber = layerNumber;
    }

    public IAttacker OriginalAttacker { get; }

    public int LayerNumber { get; }

    public int EquipmentLayerNumber => -1;

    public DamageablePoint? ReflectDamageHomingTo => OriginalAttacker.ReflectDamageHomingTo;

    public Observable<AttackType>? OnAttack => null;

    public void NotifyOnAttack(AttackType attackType) => OriginalAttacker.NotifyOnAttack(attackType);
}
