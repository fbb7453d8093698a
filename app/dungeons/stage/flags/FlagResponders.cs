using System.Numerics;
using App.Stages.Flags;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Tasks;
using Platform.Tweening;
using R3;

namespace App.Dungeons.StageParts.Flags;

/// <summary>
/// Slides a door or lift between its inactive and active poses when its flag changes, with an in-out sine ease. The
/// value at start is not applied: the target keeps its authored pose until the first change. A change mid-move
/// reverses from where the target stands.
/// </summary>
public sealed class PositionAnimatorByFlag : BaseDungeonGimmick
{
    private readonly Lock _deliveryLock = new();
    private CancellationTokenSource? _animationCts;
    private AudioBank? _acb;
    private IDisposable? _subscription;

    public BaseFlag? Flag { get; set; }

    public GameObject? MoveTarget { get; set; }

    public float DurationSecond { get; set; } = 1f;

    public Vector3 OffLocalPosition { get; set; }

    public Vector3 OffLocalRotation { get; set; }

    public Vector3 OnLocalPosition { get; set; }

    public Vector3 OnLocalRotation { get; set; }

    public AudioSource? SoundSource { get; set; }

    public CueSheet OnMoveCueSheet { get; set; } = CueSheet.Gimmick;

    public int OnMoveCueId { get; set; }

    public bool ObjectVisibilityOnFlagTrue { get; set; } = true;

    public bool ObjectVisibilityOnFlagFalse { get; set; } = true;

    public void OnFlagActive() => Move(OnLocalPosition, OnLocalRotation, ObjectVisibilityOnFlagTrue).Forget();

    public void OnFlagDeActivate() => Move(OffLocalPosition, OffLocalRotation, ObjectVisibilityOnFlagFalse).Forget();

    protected override void OnInitialized()
    {
        _acb = CueSheetLoader.For(Engine).GetAcbFor(OnMoveCueSheet);
        var flag = Flag ?? throw new InvalidOperationException($"The position animator on '{GameObject.Name}' has no flag.");
        _subscription = flag.IsActive.Skip(1).Subscribe(this, static (value, self) =>
        {
            lock (self._deliveryLock)
            {
                if (value)
                {
                    self.OnFlagActive();
                }
                else
                {
                    self.OnFlagDeActivate();
                }
            }
        });
    }

    protected override void OnDestroy()
    {
        _subscription?.Dispose();
        _animationCts?.Cancel();
        _animationCts?.Dispose();
    }

    private async ValueTask Move(Vector3 localPosition, Vector3 localEuler, bool visibleAfter)
    {
        var target = MoveTarget ?? throw new InvalidOperationException($"The position animator on '{GameObject.Name}' has no target.");
        _animationCts?.Cancel();
        _animationCts?.Dispose();
        var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _animationCts = cts;
        var ct = cts.Token;
        SoundSource?.Stop();
        SoundSource?.PlayBy(_acb, OnMoveCueId);
        target.SetActive(true);

        var transform = target.Transform;
        var fromPosition = transform.LocalPosition;
        var fromRotation = transform.LocalRotation;
        var toRotation = Quaternion.CreateFromYawPitchRoll(localEuler.Y * MathF.PI / 180f, localEuler.X * MathF.PI / 180f, localEuler.Z * MathF.PI / 180f);
        var canceled = await Tween.Float(0f, 1f, DurationSecond, t =>
        {
            transform.LocalPosition = Vector3.Lerp(fromPosition, localPosition, t);
            transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(fromRotation, toRotation, t));
        }, Ease.InOutSine, cancellationToken: ct).SuppressCancellationThrow();
        if (canceled || ct.IsCancellationRequested)
        {
            return;
        }

        SoundSource?.Stop();
        target.SetActive(visibleAfter);
    }
}

/// <summary>
/// Shows its targets while the flag is active (or hides them, inverted). At start it lets hidden targets run their own
/// start-up for one frame, keeping the protected objects under them switched off meanwhile.
/// </summary>
public sealed class ObjectsActiveTogglerByFlag : BaseDungeonGimmick
{
    private readonly Lock _deliveryLock = new();
    private readonly List<GameObject> _initializeTargets = new();
    private readonly List<GameObject> _protectTargetsByInitializer = new();
    private IDisposable? _subscription;
    private GameObject[] _targets = [];
    private GameObject[] _protectByInitializerTargets = [];

    public BaseFlag? Flag { get; set; }

    public bool IsHideOnFlagActive { get; set; }

    public IReadOnlyList<GameObject> Targets
    {
        get => _targets;
        set => _targets = [.. value ?? throw new ArgumentNullException(nameof(value))];
    }

    public IReadOnlyList<GameObject> ProtectByInitializerTargets
    {
        get => _protectByInitializerTargets;
        set => _protectByInitializerTargets = [.. value ?? []];
    }

    public void ToggleInitializeTargetsActive(bool isActive)
    {
        foreach (var target in _initializeTargets)
        {
            if (!target.IsDestroyed)
            {
                target.SetActive(isActive);
            }
        }
    }

    protected override void OnInitialized()
    {
        WarmUp(DestroyCancellationToken).Forget();
        var flag = Flag ?? throw new InvalidOperationException($"The objects toggler on '{GameObject.Name}' has no flag.");
        _subscription = flag.IsActive.Skip(1).Subscribe(this, static (value, self) =>
        {
            lock (self._deliveryLock)
            {
                var show = value != self.IsHideOnFlagActive;
                foreach (var target in self._targets)
                {
                    if (!target.IsDestroyed)
                    {
                        target.SetActive(show);
                    }
                }
            }
        });
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    private async ValueTask WarmUp(CancellationToken ct)
    {
        _protectTargetsByInitializer.AddRange(_protectByInitializerTargets.Where(static t => !t.IsDestroyed && !t.ActiveInHierarchy));
        _initializeTargets.AddRange(_targets.Where(static t => !t.IsDestroyed && !t.ActiveInHierarchy));
        foreach (var target in _protectTargetsByInitializer)
        {
            target.SetActive(false);
        }

        ToggleInitializeTargetsActive(true);
        if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
        {
            return;
        }

        ToggleInitializeTargetsActive(false);
        foreach (var target in _protectTargetsByInitializer)
        {
            if (!target.IsDestroyed)
            {
                target.SetActive(true);
            }
        }
    }
}

/// <summary>A switch whose animator and sound follow its flag's changes (not its value at start).</summary>
public sealed class Switch : Behaviour
{
    public static readonly int IsActiveHash = Animator.StringToHash("isActive");

    private readonly Lock _deliveryLock = new();
    private AudioBank? _acb;
    private IDisposable? _subscription;

    public BaseFlag? Flag { get; set; }

    public Animator? SwitchAnimator { get; set; }

    public AudioSource? SoundSource { get; set; }

    public CueSheet CueSheet { get; set; } = CueSheet.Gimmick;

    public int OnActivateCueId { get; set; }

    public int OnDeActivateCueId { get; set; } = 1;

    protected override void Awake()
    {
        _acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet);
        var flag = Flag ?? throw new InvalidOperationException($"The switch on '{GameObject.Name}' has no flag.");
        _subscription = flag.IsActive.Skip(1).Subscribe(this, static (value, self) =>
        {
            lock (self._deliveryLock)
            {
                self.SwitchAnimator?.SetBool(IsActiveHash, value);
                self.SoundSource?.PlayBy(self._acb, value ? self.OnActivateCueId : self.OnDeActivateCueId);
            }
        });
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
