using System.Numerics;
using App.Magics;
using App.Systems.Audio;
using Platform.Engine;
using R3;

namespace App.Damages;

/// <summary>
/// A hit volume on a character's body. It scales each hit by its own multiplier, notes where and how it was struck and
/// publishes the pair, synchronously, on <see cref="OnDamaged"/>. Its hittable id is its own until its character's
/// points manager starts, and that manager's afterwards.
/// </summary>
public abstract class DamageablePointBase : Behaviour, IDamageablePoint
{
    private Subject<(Damage Damage, DamagedInfo DamagedInfo)> _damagedSubject = new();
    private CueSheet _onHitCueSheet = CueSheet.None;
    private int _onHitCueId;
    private CueInfo _onHitCueInfo = CueInfo.Empty();

    /// <summary>Scales every hit on this point (authored; 1 by default).</summary>
    public DamageMultiplyValue DamageMultiplyValue { get; set; } = new(1f);

    /// <summary><see cref="Damages.DamagedType.Critical"/> marks a weak spot.</summary>
    public DamagedType DamagedType { get; set; } = DamagedType.Normal;

    /// <summary>The sheet of the cue played where this point is hit; <see cref="CueSheet.None"/> for no cue.</summary>
    public CueSheet OnHitCueSheet
    {
        get => _onHitCueSheet;
        set
        {
            _onHitCueSheet = value;
            ResolveOnHitCue();
        }
    }

    public int OnHitCueId
    {
        get => _onHitCueId;
        set
        {
            _onHitCueId = value;
            ResolveOnHitCue();
        }
    }

    /// <summary>This point's own cue, as resolved from the loaded banks.</summary>
    public CueInfo OnHitCueInfo => _onHitCueInfo;

    /// <summary>Each hit, scaled, as it lands; the damage is lent for the call: a subscriber that keeps it keeps a <see cref="Damage.CreateCopy"/>.</summary>
    public Observable<(Damage Damage, DamagedInfo DamagedInfo)> OnDamaged => _damagedSubject;

    public Guid HittableId { get; set; }

    public void SetHittableId(Guid hittableId) => HittableId = hittableId;

    /// <summary>Scales the damage in place, publishes it with where it landed and completes at once; the token is not read.</summary>
    public ValueTask WaitApplyDamage(Damage damage, Vector3 damagedPosition, DamageEffectType effectType, CancellationToken externalCancellationToken = default)
    {
        damage.MultiplyWith(DamageMultiplyValue);
        var info = new DamagedInfo(damagedPosition, DamagedType, effectType, new CueInfoList(damage.OnHitCueInfo, _onHitCueInfo));
        _damagedSubject.OnNext((damage, info));
        return ValueTask.CompletedTask;
    }

    public void OnHit(BaseMagic? magic)
    {
    }

    public abstract bool CanHit(int attackerLayerNumber);

    protected override void Awake()
    {
        ResolveOnHitCue();
        HittableId = Guid.NewGuid();
    }

    protected override void OnDestroy() => _damagedSubject.Dispose();

    // A copy publishes its own hits.
    protected override void OnCloned(Component original) => _damagedSubject = new Subject<(Damage Damage, DamagedInfo DamagedInfo)>();

    // A sheet that is not loaded yet gives a cue without a bank, which plays nothing.
    private void ResolveOnHitCue()
    {
        _onHitCueInfo = _onHitCueSheet == CueSheet.None
            ? CueInfo.Empty()
            : new CueInfo(CueSheetLoader.For(Engine).GetAcbFor(_onHitCueSheet), _onHitCueId, false);
    }
}

/// <summary>A hit volume that every attacker may hit.</summary>
public sealed class DamageablePoint : DamageablePointBase
{
    public override bool CanHit(int attackerLayerNumber) => true;
}

/// <summary>A hit volume that ignores the attackers of one layer (a wall its caster's side cannot wear down).</summary>
public sealed class ForOtherAttackersDamageablePoint : DamageablePointBase
{
    private int _layerNumber;

    public void SetLayerNumber(int layerNumber) => _layerNumber = layerNumber;

    public override bool CanHit(int attackerLayerNumber) => attackerLayerNumber != _layerNumber;
}
