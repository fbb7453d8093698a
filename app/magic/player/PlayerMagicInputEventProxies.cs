using App.Systems.Inputs;
using App.Utilities;
using Platform.Tasks;
using R3;

namespace App.Magics.Players;

/// <summary>
/// Turns one magic action of the battle input into trigger presses and releases, each only while the checker allows
/// emission. A release refused while a press is out (an ultimate gesture, a held object) is kept and passed on at the
/// first frame the checker allows it, unless the trigger is pressed again first: otherwise the charge would go on, and
/// a magic that blocks movement would hold the player in place, until the player pressed and let go once more.
/// </summary>
public abstract class PlayerMagicInputEventProxy : IMagicInputEventProxy, IDisposable
{
    private readonly IPlayerMagicEmittableChecker _emittableChecker;
    private readonly Subject<TinyUnit> _triggerDownSubject = new();
    private readonly Subject<TinyUnit> _triggerUpSubject = new();
    private readonly CompositeDisposable _disposables = new();
    private readonly ReadOnlyReactiveProperty<bool> _input;
    private bool _isPressOut;
    private CancellationTokenSource? _pendingReleaseCts;

    protected PlayerMagicInputEventProxy(ReadOnlyReactiveProperty<bool> input, IPlayerMagicEmittableChecker emittableChecker)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(emittableChecker);
        _input = input;
        _emittableChecker = emittableChecker;
        input.Where(static isOn => isOn).Subscribe(this, static (_, proxy) => proxy.OnPress()).AddTo(_disposables);
        input.Where(static isOn => !isOn).Subscribe(this, static (_, proxy) => proxy.OnRelease()).AddTo(_disposables);
    }

    public Observable<TinyUnit> OnTriggerDown => _triggerDownSubject;

    public Observable<TinyUnit> OnTriggerRelease => _triggerUpSubject;

    public void Dispose()
    {
        CancelPendingRelease();
        _disposables.Dispose();
        _triggerDownSubject.Dispose();
        _triggerUpSubject.Dispose();
        GC.SuppressFinalize(this);
    }

    protected abstract bool CanEmitThisMagic(IPlayerMagicEmittableChecker checker);

    private bool CanPass() => _emittableChecker.CanEmit() && CanEmitThisMagic(_emittableChecker);

    private void OnPress()
    {
        CancelPendingRelease();
        if (!CanPass())
        {
            return;
        }

        _isPressOut = true;
        _triggerDownSubject.OnNext(TinyUnit.Default);
    }

    private void OnRelease()
    {
        if (CanPass())
        {
            PublishRelease();
            return;
        }

        if (_isPressOut && _pendingReleaseCts is null)
        {
            _pendingReleaseCts = new CancellationTokenSource();
            PassPendingRelease(_pendingReleaseCts.Token).Forget();
        }
    }

    private void PublishRelease()
    {
        _isPressOut = false;
        _triggerUpSubject.OnNext(TinyUnit.Default);
    }

    private async ValueTask PassPendingRelease(CancellationToken cancellationToken)
    {
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            if (_input.CurrentValue)
            {
                break;
            }

            if (CanPass())
            {
                PublishRelease();
                break;
            }
        }

        CancelPendingRelease();
    }

    private void CancelPendingRelease()
    {
        _pendingReleaseCts?.Cancel();
        _pendingReleaseCts?.Dispose();
        _pendingReleaseCts = null;
    }
}

/// <summary>The primary magic's trigger: the right index trigger.</summary>
public sealed class PlayerPrimaryMagicInputEventProxy : PlayerMagicInputEventProxy
{
    public PlayerPrimaryMagicInputEventProxy(DungeonGameInputEventProvider dungeonGameInputEventProvider, IPlayerMagicEmittableChecker emittableChecker)
        : base((dungeonGameInputEventProvider ?? throw new ArgumentNullException(nameof(dungeonGameInputEventProvider))).UseMagic1Input, emittableChecker)
    {
    }

    protected override bool CanEmitThisMagic(IPlayerMagicEmittableChecker checker) => checker.CanEmitPrimaryMagic();
}

/// <summary>The skill magics' trigger: the right hand trigger.</summary>
public sealed class PlayerSecondaryMagicInputEventProxy : PlayerMagicInputEventProxy
{
    public PlayerSecondaryMagicInputEventProxy(DungeonGameInputEventProvider dungeonGameInputEventProvider, IPlayerMagicEmittableChecker emittableChecker)
        : base((dungeonGameInputEventProvider ?? throw new ArgumentNullException(nameof(dungeonGameInputEventProvider))).UseMagic2Input, emittableChecker)
    {
    }

    protected override bool CanEmitThisMagic(IPlayerMagicEmittableChecker checker) => checker.CanEmitSecondaryMagic();
}
