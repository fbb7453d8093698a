using System.Threading.Channels;
using App.Attackers;
using App.Chronos;
using App.Enchants;
using App.Magics;
using App.Players.BattleSystems;
using App.Utilities;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Players.MoveSystems;

/// <summary>
/// The just avoid: just before a blink moves, an enemy attack within a few metres makes it a just avoid, with a cyan
/// flash, a status effect (until it runs out, she is hit or she casts) and the just-avoid slow motion. It follows the
/// blink manager: on while the blink is, and only while the battle allows just avoids.
/// </summary>
public sealed class PlayerAvoidAttackDetector : Behaviour
{
    /// <summary>Layer 10, where the attacks that can be dodged stand.</summary>
    public const int DetectAttackLayerMask = 1024;

    private readonly Collider[] _hits = new Collider[256];
    private readonly Subject<TinyUnit> _justAvoidForAttackSubject = new();
    private readonly CompositeDisposable _deActivateDisposables = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private PlayerBlinkManager? _blinkManager;
    private PlayerDamageManager? _damageManager;
    private IPlayerMagicManager? _magicManager;
    private BaseEnchantManager? _enchantManager;
    private IAttacker? _ownAttackerInfo;
    private SlowMotionController? _slowMotionController;
    private CancellationTokenSource? _justAvoidEnchantCts;
    private Channel<TinyUnit>? _grantEnchantChannel;
    private bool _isActive;

    /// <summary>The centre of the detection sphere; this object's own when none is set.</summary>
    public Transform? SphereCenterTransform { get; set; }

    public float AvoidDetectableSphereRadius { get; set; } = 3f;

    /// <summary>The status effect a just avoid grants; none grants nothing.</summary>
    public BaseEnchantMasterData? JustAvoidTimeGrantEnchant { get; set; }

    public bool IsJustAvoidOnLastBlink { get; private set; }

    public bool IsActive => _isActive;

    public Observable<TinyUnit> OnJustAvoidForAttack => _justAvoidForAttackSubject;

    /// <summary>
    /// Keeps the player's collaborators and follows the blink manager's activation from now on; the player core calls
    /// it once.
    /// </summary>
    public void Initialize(
        PlayerBlinkManager blinkManager,
        PlayerDamageManager damageManager,
        IPlayerMagicManager magicManager,
        BaseEnchantManager enchantManager,
        IAttacker ownAttackerInfo,
        SlowMotionController slowMotionController)
    {
        ArgumentNullException.ThrowIfNull(blinkManager);
        ArgumentNullException.ThrowIfNull(damageManager);
        ArgumentNullException.ThrowIfNull(magicManager);
        ArgumentNullException.ThrowIfNull(enchantManager);
        ArgumentNullException.ThrowIfNull(ownAttackerInfo);
        ArgumentNullException.ThrowIfNull(slowMotionController);
        _blinkManager = blinkManager;
        _damageManager = damageManager;
        _magicManager = magicManager;
        _enchantManager = enchantManager;
        _ownAttackerInfo = ownAttackerInfo;
        _slowMotionController = slowMotionController;
        _lifetimeDisposables.Clear();
        blinkManager.IsActive.Subscribe(this, static (active, self) =>
        {
            if (active)
            {
                self.Activate();
            }
            else
            {
                self.DeActivate();
            }
        }).AddTo(_lifetimeDisposables);
    }

    public void Activate()
    {
        if (_isActive || _blinkManager is not { } blinkManager)
        {
            return;
        }

        _isActive = true;
        _justAvoidEnchantCts = new CancellationTokenSource();
        var channel = Channel.CreateUnbounded<TinyUnit>(new UnboundedChannelOptions { SingleReader = true });
        _grantEnchantChannel = channel;
        GrantLoop(channel.Reader).Forget();
        blinkManager.PreBlinkMessageBroker.Subscribe<TinyUnit>(_ =>
        {
            OnWillExecuteBlink();
            return ValueTask.CompletedTask;
        }).AddTo(_deActivateDisposables);
    }

    public void DeActivate()
    {
        if (!_isActive)
        {
            return;
        }

        _isActive = false;
        _deActivateDisposables.Clear();
        _grantEnchantChannel?.Writer.TryComplete();
        _grantEnchantChannel = null;
        if (_justAvoidEnchantCts is { IsCancellationRequested: false } cts)
        {
            cts.Cancel();
        }
    }

    /// <summary>The check before a blink; a just avoid only counts while the battle allows it.</summary>
    public void OnWillExecuteBlink()
    {
        IsJustAvoidOnLastBlink = (_blinkManager?.CanJustAvoid ?? false) && IsDetectAvoidableAttack();
        if (IsJustAvoidOnLastBlink)
        {
            OnSuccessJustAvoidForAttack();
        }
    }

    /// <summary>Whether an attack of someone other than the player stands within the sphere.</summary>
    public bool IsDetectAvoidableAttack()
    {
        var center = (SphereCenterTransform ?? Transform).Position;
        var count = Engine.GetPhysics().OverlapSphereNonAlloc(center, AvoidDetectableSphereRadius, _hits, DetectAttackLayerMask, QueryTriggerInteraction.Collide);
        var found = false;
        for (var i = 0; i < count; i++)
        {
            if (!found && _hits[i].GameObject.GetComponent<IAvoidableAttack>() is { } attack && attack.Attacker is not PlayerAttacker)
            {
                found = true;
            }

            _hits[i] = null!;
        }

        return found;
    }

    public void OnSuccessJustAvoidForAttack()
    {
        _justAvoidEnchantCts?.Cancel();
        _grantEnchantChannel?.Writer.TryWrite(TinyUnit.Default);
        _justAvoidForAttackSubject.OnNext(TinyUnit.Default);
        _slowMotionController?.RequestSlowMotion(RequestType.JustAvoid);
    }

    /// <summary>Grants the effect, and takes it away early at the first hit or cast while <paramref name="cts"/> stands.</summary>
    public async ValueTask GrantEnchantOnJustAvoid(CancellationTokenSource cts)
    {
        ArgumentNullException.ThrowIfNull(cts);
        if (JustAvoidTimeGrantEnchant is not { } data || _enchantManager is not { } enchantManager || _ownAttackerInfo is not { } attacker)
        {
            return;
        }

        var enchant = new Enchant(attacker, data);
        await enchantManager.GrantEnchant(enchant);
        using var onDamaged = RegisterCancelOnDamagedEvent(cts);
        using var onEmit = RegisterCancelOnEmitMagicEvent(cts);
        var (isCanceled, _) = await enchantManager.OnUnGrantedEnchant
            .Where(data.Type, static (e, type) => e.DataReference.Type == type)
            .FirstAsync(cts.Token)
            .SuppressCancellationThrow();
        if (isCanceled)
        {
            await enchantManager.UnGrantEnchant(enchant);
        }
    }

    public IDisposable RegisterCancelOnDamagedEvent(CancellationTokenSource cts)
        => _damageManager is { } damageManager
            ? damageManager.OnDamaged.Where(cts, static (_, c) => !c.IsCancellationRequested).Take(1).TakeUntil(DestroyCancellationToken).Subscribe(cts, static (_, c) => c.Cancel())
            : Disposable.Empty;

    public IDisposable RegisterCancelOnEmitMagicEvent(CancellationTokenSource cts)
        => _magicManager is { } magicManager
            ? magicManager.OnEmitMagic.Where(cts, static (_, c) => !c.IsCancellationRequested).Take(1).TakeUntil(DestroyCancellationToken).Subscribe(cts, static (_, c) => c.Cancel())
            : Disposable.Empty;

    protected override void OnDestroy()
    {
        DeActivate();
        _lifetimeDisposables.Dispose();
        _justAvoidForAttackSubject.Dispose();
        base.OnDestroy();
    }

    private async ValueTask GrantLoop(ChannelReader<TinyUnit> reader)
    {
        while (await reader.WaitToReadAsync())
        {
            while (reader.TryRead(out _))
            {
                var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
                _justAvoidEnchantCts = cts;
                await GrantEnchantOnJustAvoid(cts);
                if (ReferenceEquals(_justAvoidEnchantCts, cts))
                {
                    _justAvoidEnchantCts = null;
                }

                cts.Dispose();
            }
        }
    }
}
