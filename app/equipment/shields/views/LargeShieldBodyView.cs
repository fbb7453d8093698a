using App.Attackers;
using App.Damages;
using App.Magics;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;

namespace App.Players.Equipments.Shields;

/// <summary>
/// A large shield with two hit volumes: in battle, gripping it raises the large one in place of the small one. Its
/// gripping looks are the "Grip" and "UnGrip" triggers, which an overheat clears.
/// </summary>
public sealed class LargeShieldBodyView : ShieldBodyView, IPrefabComponent<LargeShieldBodyView>
{
    public static readonly int GripId = Animator.StringToHash("Grip");
    public static readonly int UnGripId = Animator.StringToHash("UnGrip");

    public ShieldCollider? SmallCollider { get; set; }

    public ShieldCollider? LargeCollider { get; set; }

    public static void DescribePrefabFields(PrefabFields<LargeShieldBodyView> fields)
    {
        Describe(fields);
        fields
            .Reference<ShieldCollider>("smallCollider", static (c, v) => c.SmallCollider = v)
            .Reference<ShieldCollider>("largeCollider", static (c, v) => c.LargeCollider = v);
    }

    /// <summary>The colliders know their body before the base's first gripping update can switch them.</summary>
    public override void Initialize(IShield shield, IAttacker ownerAttacker, bool isBattleMode)
    {
        SmallCollider?.Initialize(this);
        LargeCollider?.Initialize(this);
        base.Initialize(shield, ownerAttacker, isBattleMode);
    }

    public override void UpdateGrippingStatus(bool value)
    {
        if (!IsBattleMode || IsPlayingOverheat)
        {
            return;
        }

        LargeCollider?.SetActive(value);
        SmallCollider?.SetActive(!value);
        ShieldMaterialAnimator?.ResetTrigger(value ? UnGripId : GripId);
        ShieldMaterialAnimator?.SetTrigger(value ? GripId : UnGripId);
    }

    public override void UpdateOverHeatStatus(bool value)
    {
        ResetGripTriggers();
        base.UpdateOverHeatStatus(value);
        ResetGripTriggers();
    }

    private void ResetGripTriggers()
    {
        ShieldMaterialAnimator?.ResetTrigger(GripId);
        ShieldMaterialAnimator?.ResetTrigger(UnGripId);
    }
}

/// <summary>A second hit volume of a shield's body: it hands every hit to the body.</summary>
public sealed partial class ShieldCollider : Behaviour, IMagicGuardable, IPrefabComponent<ShieldCollider>
{
    private ShieldBodyView? _shieldBodyView;

    public Guid HittableId { get; set; } = Guid.NewGuid();

    public IAttacker? OwnerAttacker => _shieldBodyView?.OwnerAttacker;

    IAttacker IMagicGuardable.OwnerAttacker => OwnerAttacker ?? throw new InvalidOperationException($"The shield volume '{GameObject.Name}' has no body yet.");

    public ShieldBodyView? BodyView => _shieldBodyView;

    public static void DescribePrefabFields(PrefabFields<ShieldCollider> fields)
    {
    }

    public void Initialize(ShieldBodyView shieldBodyView)
    {
        ArgumentNullException.ThrowIfNull(shieldBodyView);
        _shieldBodyView = shieldBodyView;
    }

    public void SetActive(bool value) => GameObject.SetActive(value);

    /// <summary>The body's answer; an error while this volume has no body.</summary>
    public MagicGuardResult TryAttack(Damage damage, BaseMagic magic)
        => _shieldBodyView is { } body ? body.TryAttack(damage, magic) : MagicGuardResult.Error();

    public void OnHit(BaseMagic? magic)
    {
    }

    public bool CanHit(int attackerLayerNumber) => true;
}
