using System.Numerics;
using App.Players.Avatars.Cartridges;
using App.Stories.Animations;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using Platform.Tweening;

namespace App.Magics;

/// <summary>
/// One cartridge on the gauntlet: full (shown, in place, its fluid at the top) or spent (its fluid drained, moved to
/// the ejected place). Spending one ejects a shell from the pool; a reload slides it back in full.
/// </summary>
public sealed class MagicCartridge : Behaviour, IPrefabComponent<MagicCartridge>
{
    /// <summary>The float property of the cartridge's material that holds its fluid level.</summary>
    public const string ContentFluidLevelProperty = "_level";

    /// <summary>Seconds a shell flies before it goes back to the pool.</summary>
    public const float ShellLifeSecond = 3f;

    public const float MaxShellAngularSpeed = 20f;

    /// <summary>Seconds a refilled cartridge takes to slide back into place.</summary>
    public const float ReGenerateSecond = 0.6f;

    private Transform? _transform;
    private Vector3 _initialLocalPosition;
    private EjectMagicCartridgePool? _ejectMagicCartridgePool;
    private float _minContentFluidLevel;
    private float _maxContentFluidLevel = 1f;
    private bool _useCartridge = true;
    private CancellationTokenSource? _cancellationTokenSource;
    private bool _watchesEnd;

    public GauntletSoundManager? GauntletSoundManager { get; set; }

    /// <summary>Impulse along the cartridge's up given to an ejected shell.</summary>
    public float EjectForce { get; set; } = 10f;

    /// <summary>Spin around the cartridge's right given to an ejected shell.</summary>
    public float EjectRotateForce { get; set; } = 10f;

    /// <summary>The local position of a spent cartridge.</summary>
    public Vector3 EjectedLocalPosition { get; set; }

    public MaterialEffector? CartridgeMaterialEffector { get; set; }

    public bool IsConsumed { get; set; }

    public bool UseCartridge => _useCartridge;

    public static void DescribePrefabFields(PrefabFields<MagicCartridge> fields) => fields
        .Reference<GauntletSoundManager>("gauntletSoundManager", static (c, v) => c.GauntletSoundManager = v)
        .Float("ejectForce", static (c, v) => c.EjectForce = v)
        .Float("ejectRotateForce", static (c, v) => c.EjectRotateForce = v)
        .Vector3("ejectedLocalPosition", static (c, v) => c.EjectedLocalPosition = v)
        .Reference<MaterialEffector>("cartridgeMaterialEffector", static (c, v) => c.CartridgeMaterialEffector = v);

    public void Initialize(EjectMagicCartridgePool? ejectMagicCartridgePool, float minContentFluidLevel, float maxContentFluidLevel)
    {
        _transform = Transform;
        _initialLocalPosition = Transform.LocalPosition;
        _ejectMagicCartridgePool = ejectMagicCartridgePool;
        _minContentFluidLevel = minContentFluidLevel;
        _maxContentFluidLevel = maxContentFluidLevel;
    }

    /// <summary>Whether cartridges are shown and ejected at all; switching them on hides this one until it is filled.</summary>
    public void ToggleUseCartridgeTo(bool isUse)
    {
        _useCartridge = isUse;
        if (isUse)
        {
            GameObject.SetActive(false);
        }
    }

    public void ToggleVisibleBy(bool isVisible) => GameObject.SetActive(_useCartridge && isVisible);

    /// <summary>Full at once.</summary>
    public void EnableOnly()
    {
        IsConsumed = false;
        OwnTransform.LocalPosition = _initialLocalPosition;
        CartridgeMaterialEffector?.FadeForce(ContentFluidLevelProperty, _maxContentFluidLevel);
        ToggleVisibleBy(true);
    }

    /// <summary>Spent at once, without a shell.</summary>
    public void DisableOnly()
    {
        IsConsumed = true;
        ToggleVisibleBy(false);
        OwnTransform.LocalPosition = EjectedLocalPosition;
        CartridgeMaterialEffector?.FadeForce(ContentFluidLevelProperty, _minContentFluidLevel);
    }

    /// <summary>Spends a full cartridge: its shell flies and its fluid drains; a spent one is left as it is.</summary>
    public void Consume()
    {
        if (IsConsumed)
        {
            return;
        }

        IsConsumed = true;
        var token = RenewCancellation();
        Eject();
        if (_useCartridge && CartridgeMaterialEffector is { } effector)
        {
            effector.WaitCompleteFadeByCurrentValue(ContentFluidLevelProperty, _minContentFluidLevel, 0.2f, token).Forget();
        }
    }

    public void Eject()
    {
        if (!_useCartridge)
        {
            return;
        }

        EjectByPhysics().Forget();
        PlayEjectSound();
    }

    public void PlayEjectSound() => GauntletSoundManager?.PlayEjectCartridgeSound();

    /// <summary>Shows the cartridge full and slides it back into place; a cancellation leaves it where it got to.</summary>
    public async ValueTask WaitReGenerate()
    {
        ToggleVisibleBy(true);
        IsConsumed = false;
        var token = RenewCancellation();
        CartridgeMaterialEffector?.FadeForce(ContentFluidLevelProperty, _maxContentFluidLevel);
        var target = OwnTransform;
        await Tween.Vector3(EjectedLocalPosition, _initialLocalPosition, ReGenerateSecond, v =>
        {
            if (target.IsAlive())
            {
                target.LocalPosition = v;
            }
        }, Ease.InSine, false, token).SuppressCancellationThrow();
    }

    protected override void OnCloned(Component original)
    {
        _cancellationTokenSource = null;
        _watchesEnd = false;
    }

    protected override void OnDestroy() => _cancellationTokenSource?.Cancel();

    private Transform OwnTransform => _transform ??= Transform;

    // Every spend and reload renews the source; one watch of the object's end, for the cartridge's life, cancels the
    // source current then (a watch per source would keep every spent one as long as the gauntlet lives).
    private CancellationToken RenewCancellation()
    {
        _cancellationTokenSource?.Cancel();
        _cancellationTokenSource?.Dispose();
        var source = _cancellationTokenSource = new CancellationTokenSource();
        if (!this.IsAlive() || !GameObject.IsAlive())
        {
            source.Cancel();
        }
        else if (!_watchesEnd)
        {
            _watchesEnd = true;
            GameObject.Transform.DestroyCancellationToken.Register(static state => ((MagicCartridge)state!).CancelCurrent(), this);
        }

        return source.Token;
    }

    private void CancelCurrent()
    {
        try
        {
            if (_cancellationTokenSource is { IsCancellationRequested: false } source)
            {
                source.Cancel();
            }
        }
        catch (Exception e)
        {
            UnobservedExceptions.Report(e);
        }
    }

    // Not cancellable: a shell always goes back to its pool, even when the cartridge is gone meanwhile.
    private async ValueTask EjectByPhysics()
    {
        if (_ejectMagicCartridgePool is not { } pool)
        {
            return;
        }

        var shell = pool.Rent();
        var body = shell.OwnRigidbody;
        var from = OwnTransform;
        var position = from.Position;
        var up = from.Up;
        var right = from.Right;
        shell.Transform.SetPositionAndRotation(position, from.Rotation);
        GameObject.SetActive(false);
        from.LocalPosition = EjectedLocalPosition;
        if (body.IsAlive())
        {
            body.IsKinematic = false;
            body.AddForce(up * EjectForce, ForceMode.Impulse);
            var spin = body.AngularVelocity + (right * EjectRotateForce);
            body.AngularVelocity = spin.Length() > MaxShellAngularSpeed ? Vector3.Normalize(spin) * MaxShellAngularSpeed : spin;
        }

        await Frame.Delay(ShellLifeSecond, false, FramePhase.Update, CancellationToken.None);
        pool.Return(shell);
    }
}

/// <summary>A spent cartridge's shell, flying on its rigid body.</summary>
public sealed class EjectMagicCartridge : Behaviour, IPrefabComponent<EjectMagicCartridge>
{
    public Rigidbody? OwnRigidbody { get; set; }

    public static void DescribePrefabFields(PrefabFields<EjectMagicCartridge> fields) => fields
        .Reference<Rigidbody>("ownRigidbody", static (c, v) => c.OwnRigidbody = v);
}

/// <summary>
/// The shells of spent cartridges, kept for reuse across scene changes: 20 are made ahead, 10 a frame. A shell is
/// shown while rented and its body is held still when handed out and when given back.
/// </summary>
public sealed class EjectMagicCartridgePool : IDisposable
{
    public const int PreloadCount = 20;
    public const int PreloadPerFrame = 10;

    private readonly GameObjectTemplate _shellTemplate;
    private readonly Stack<EjectMagicCartridge> _idle = new();
    private readonly List<EjectMagicCartridge> _made = new();
    private readonly CancellationTokenSource _lifetime = new();

    public EjectMagicCartridgePool(GameObjectTemplate shellTemplate)
    {
        ArgumentNullException.ThrowIfNull(shellTemplate);
        _shellTemplate = shellTemplate;
        Preload(_lifetime.Token).Forget();
    }

    public int IdleCount => _idle.Count;

    public EjectMagicCartridge Rent()
    {
        var shell = _idle.Count > 0 ? _idle.Pop() : CreateInstance();
        OnBeforeRent(shell);
        return shell;
    }

    public void Return(EjectMagicCartridge shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        if (!shell.IsAlive())
        {
            return;
        }

        OnBeforeReturn(shell);
        _idle.Push(shell);
    }

    public void Dispose()
    {
        _lifetime.Cancel();
        _lifetime.Dispose();
        foreach (var shell in _made)
        {
            EngineObject.Destroy(shell.GameObject);
        }

        _made.Clear();
        _idle.Clear();
    }

    private static void HoldStill(EjectMagicCartridge shell)
    {
        if (shell.OwnRigidbody.IsAlive())
        {
            shell.OwnRigidbody.IsKinematic = true;
        }
    }

    private static void OnBeforeRent(EjectMagicCartridge shell)
    {
        shell.GameObject.SetActive(true);
        HoldStill(shell);
    }

    private static void OnBeforeReturn(EjectMagicCartridge shell)
    {
        HoldStill(shell);
        shell.GameObject.SetActive(false);
    }

    private EjectMagicCartridge CreateInstance()
    {
        var copy = EngineObject.Instantiate(_shellTemplate);
        copy.Engine.Scenes.DontDestroyOnLoad(copy);
        var shell = copy.GetComponent<EjectMagicCartridge>()
            ?? throw new InvalidOperationException($"The shell template '{_shellTemplate.Name}' has no {nameof(EjectMagicCartridge)} on its root.");
        _made.Add(shell);
        return shell;
    }

    private async ValueTask Preload(CancellationToken cancellationToken)
    {
        while (_made.Count < PreloadCount)
        {
            for (var i = 0; i < PreloadPerFrame && _made.Count < PreloadCount; i++)
            {
                var shell = CreateInstance();
                OnBeforeReturn(shell);
                _idle.Push(shell);
            }

            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }
        }
    }
}
