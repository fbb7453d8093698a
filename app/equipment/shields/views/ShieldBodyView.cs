using App.Attackers;
using App.Damages;
using App.Magics;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Players.Equipments.Shields;

/// <summary>
/// The visible shield and its hit volume: every magic that hits it is handed to the shield model, and the model's
/// states drive its material, its effects and its sounds. Before <see cref="Initialize"/> it has no shield and a hit
/// comes to nothing.
/// </summary>
public partial class ShieldBodyView : Behaviour, IMagicGuardable, IPrefabComponent<ShieldBodyView>
{
    public static readonly int OverHeatStartId = Animator.StringToHash("OverHeatStart");
    public static readonly int OnParryStartId = Animator.StringToHash("OnParryStart");
    public static readonly int OnParryEndId = Animator.StringToHash("OnParryEnd");
    public static readonly int OverHeatEndId = Animator.StringToHash("OverHeatEnd");
    public static readonly int OnParryEffectId = Animator.StringToHash("Parry");
    public static readonly int OnGuardEffectId = Animator.StringToHash("Guard");
    public static readonly int OnBattleId = Animator.StringToHash("Battle");
    public static readonly int OnNotBattleId = Animator.StringToHash("NotBattle");

    /// <summary>The haptic vest's pattern of a blocked magic.</summary>
    public const string BlockHapticPattern = "block";

    private readonly CompositeDisposable _shieldSubscriptions = new();
    private IShield? _shield;

    public Animator? ShieldMaterialAnimator { get; set; }

    public Animator? ParryEffect { get; set; }

    public Animator? GuardEffect { get; set; }

    public ShieldSoundManger? SoundManger { get; set; }

    public bool IsPlayingOverheat { get; private set; }

    public bool IsBattleMode { get; private set; }

    /// <summary>The shield's owner; none before <see cref="Initialize"/>.</summary>
    public IAttacker? OwnerAttacker { get; private set; }

    IAttacker IMagicGuardable.OwnerAttacker => OwnerAttacker ?? throw new InvalidOperationException($"The shield body '{GameObject.Name}' has no owner yet.");

    public Guid HittableId { get; set; } = Guid.NewGuid();

    /// <summary>The shield this body shows; none before <see cref="Initialize"/>.</summary>
    public IShield? Shield => _shield;

    public static void DescribePrefabFields(PrefabFields<ShieldBodyView> fields) => Describe(fields);

    /// <summary>Takes the shield, follows its states until this body is destroyed, and moves onto the owner's equipment layer.</summary>
    public virtual void Initialize(IShield shield, IAttacker ownerAttacker, bool isBattleMode)
    {
        ArgumentNullException.ThrowIfNull(shield);
        ArgumentNullException.ThrowIfNull(ownerAttacker);
        _shieldSubscriptions.Clear();
        _shield = shield;
        OwnerAttacker = ownerAttacker;
        IsBattleMode = isBattleMode;
        shield.IsOverheating.Skip(1).Subscribe(this, static (value, view) => view.UpdateOverHeatStatus(value)).AddTo(_shieldSubscriptions);
        shield.IsParryMode.Skip(1).Subscribe(this, static (value, view) => view.UpdateParryStatus(value)).AddTo(_shieldSubscriptions);
        shield.OnParry.Subscribe(this, static (_, view) => view.OnParrySucceed()).AddTo(_shieldSubscriptions);
        shield.OnGuard.Subscribe(this, static (_, view) => view.OnGuardSucceed()).AddTo(_shieldSubscriptions);
        shield.IsGripping.Subscribe(this, static (value, view) => view.UpdateGrippingStatus(value)).AddTo(_shieldSubscriptions);
        if (ownerAttacker.EquipmentLayerNumber >= 0)
        {
            GameObject.Layer = ownerAttacker.EquipmentLayerNumber;
        }
    }

    /// <summary>Sets the battle or not-battle look on the material.</summary>
    public void UpdateIsBattleModeStatus(bool value)
    {
        IsBattleMode = value;
        if (ShieldMaterialAnimator is not { } animator)
        {
            return;
        }

        animator.ResetTrigger(value ? OnNotBattleId : OnBattleId);
        animator.SetTrigger(value ? OnBattleId : OnNotBattleId);
    }

    public virtual void UpdateOverHeatStatus(bool value)
    {
        IsPlayingOverheat = value;
        if (value)
        {
            ShieldMaterialAnimator?.SetTrigger(OverHeatStartId);
            SoundManger?.PlayOverheatEntrySound();
        }
        else
        {
            ShieldMaterialAnimator?.SetTrigger(OverHeatEndId);
            SoundManger?.PlayOverheatExitSound();
        }
    }

    /// <summary>Ignored while the overheat look plays; a window's start also starts its one sound.</summary>
    public void UpdateParryStatus(bool value)
    {
        if (IsPlayingOverheat)
        {
            return;
        }

        if (value)
        {
            ShieldMaterialAnimator?.SetTrigger(OnParryStartId);
            PlayParrySound(DestroyCancellationToken).Forget();
        }
        else
        {
            ShieldMaterialAnimator?.SetTrigger(OnParryEndId);
        }
    }

    public virtual void UpdateGrippingStatus(bool value)
    {
    }

    /// <summary>The shield's answer; before <see cref="Initialize"/> an error, after which the magic does nothing more.</summary>
    public MagicGuardResult TryAttack(Damage damage, BaseMagic magic)
        => _shield is { } shield ? shield.TryAttack(damage, magic) : MagicGuardResult.Error();

    public void OnHit(BaseMagic? magic)
    {
    }

    public bool CanHit(int attackerLayerNumber) => true;

    protected override void OnDestroy() => _shieldSubscriptions.Dispose();

    protected override void OnCloned(Component original) => _shieldSubscriptions.Clear();

    private protected static void Describe<T>(PrefabFields<T> fields)
        where T : ShieldBodyView
        => fields
            .Reference<Animator>("shieldMaterialAnimator", static (c, v) => c.ShieldMaterialAnimator = v)
            .Reference<Animator>("parryEffect", static (c, v) => c.ParryEffect = v)
            .Reference<Animator>("guardEffect", static (c, v) => c.GuardEffect = v)
            .Reference<ShieldSoundManger>("soundManger", static (c, v) => c.SoundManger = v);

    private void OnParrySucceed()
    {
        ParryEffect?.SetTrigger(OnParryEffectId);
        Engine.HapticVest.Play(BlockHapticPattern);
    }

    private void OnGuardSucceed()
    {
        GuardEffect?.SetTrigger(OnGuardEffectId);
        SoundManger?.PlayGuardSound();
        Engine.HapticVest.Play(BlockHapticPattern);
    }

    // One sound per window: the success sound at its parry, else the failed sound when it closes.
    private async ValueTask PlayParrySound(CancellationToken token)
    {
        if (_shield is not { } shield)
        {
            return;
        }

        var (isCanceled, parried) = await CheckParrySuccessful(shield, token).SuppressCancellationThrow();
        if (isCanceled)
        {
            return;
        }

        if (parried)
        {
            SoundManger?.PlayParrySuccessSound();
        }
        else
        {
            SoundManger?.PlayParryFailedSound();
        }
    }

    private static Task<bool> CheckParrySuccessful(IShield shield, CancellationToken token)
        => Observable.Merge(shield.OnParry.Select(static _ => true), shield.IsParryMode.Where(static mode => !mode).Select(static _ => false))
            .FirstAsync(token);
}
