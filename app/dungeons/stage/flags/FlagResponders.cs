/*
 * Lets scene objects follow a stage flag: one target slides between two poses, a group of objects
 * is shown or hidden, and a switch drives its animator and sound. Each responder treats a flag
 * that is already active at start on its own, and subscribes with Skip(1), because IsActive hands
 * a new subscriber its current value at once and that value must not count as a change. Changes
 * are handled under the responder's own delivery lock, and OnDestroy ends the subscription. The
 * flag must be assigned before start-up, which throws without it.
 */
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
/// Slides a door or lift between its inactive and active poses when its flag changes, with an in-out sine ease. A flag
/// already active when the area starts (raised before, in a scene reloaded or by a part that woke first) snaps the
/// target to the active pose silently, so the door it opened stays open; otherwise the target keeps its authored pose
/// until the first change. A change mid-move reverses from where the target stands.
/// </summary>
public sealed class PositionAnimatorByFlag : BaseDungeonGimmick
{
    /// <summary>
    /// Held for one flag change at a time until Move waits for its tween, so two changes cannot
    /// both replace _animationCts. What follows the wait is not covered by it, so Move checks its
    /// token there.
    /// </summary>
    private readonly Lock _deliveryLock = new();
    private CancellationTokenSource? _animationCts;
    private AudioBank? _acb;
    private IDisposable? _subscription;

    public BaseFlag? Flag { get; set; }

    public GameObject? MoveTarget { get; set; }

    public float DurationSecond { get; set; } = 1f;

    public Vector3 OffLocalPosition { get; set; }

    /// <summary>
    /// Euler angles in degrees, relative to the target's parent; Rotation turns them into a
    /// quaternion.
    /// </summary>
    public Vector3 OffLocalRotation { get; set; }

    public Vector3 OnLocalPosition { get; set; }

    public Vector3 OnLocalRotation { get; set; }

    public AudioSource? SoundSource { get; set; }

    public CueSheet OnMoveCueSheet { get; set; } = CueSheet.Gimmick;

    public int OnMoveCueId { get; set; }

    /// <summary>
    /// Takes effect when the move to the active pose has finished, or at once in a start-up snap.
    /// During a move the target is shown whatever this says.
    /// </summary>
    public bool ObjectVisibilityOnFlagTrue { get; set; } = true;

    public bool ObjectVisibilityOnFlagFalse { get; set; } = true;

    public void OnFlagActive() => Move(OnLocalPosition, OnLocalRotation, ObjectVisibilityOnFlagTrue).Forget();

    public void OnFlagDeActivate() => Move(OffLocalPosition, OffLocalRotation, ObjectVisibilityOnFlagFalse).Forget();

    protected override void OnInitialized()
    {
        _acb = CueSheetLoader.For(Engine).GetAcbFor(OnMoveCueSheet);
        var flag = Flag ?? throw new InvalidOperationException($"The position animator on '{GameObject.Name}' has no flag.");
        if (flag.IsActive.CurrentValue)
        {
            SnapTo(OnLocalPosition, OnLocalRotation, ObjectVisibilityOnFlagTrue);
        }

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

    private void SnapTo(Vector3 localPosition, Vector3 localEuler, bool visible)
    {
        var target = MoveTarget ?? throw new InvalidOperationException($"The position animator on '{GameObject.Name}' has no target.");
        target.Transform.LocalPosition = localPosition;
        target.Transform.LocalRotation = Rotation(localEuler);
        target.SetActive(visible);
    }

    /// <summary>
    /// Yaw comes from Y, pitch from X and roll from Z, each turned from degrees into radians: a Y
    /// of 90 gives a yaw of about 1.571.
    /// </summary>
    private static Quaternion Rotation(Vector3 localEuler)
        => Quaternion.CreateFromYawPitchRoll(localEuler.Y * MathF.PI / 180f, localEuler.X * MathF.PI / 180f, localEuler.Z * MathF.PI / 180f);

    private async ValueTask Move(Vector3 localPosition, Vector3 localEuler, bool visibleAfter)
    {
        var target = MoveTarget ?? throw new InvalidOperationException($"The position animator on '{GameObject.Name}' has no target.");
        // Stops the running move first, so that two tweens never write to the same transform.
        // Cancel has to precede Dispose, since a disposed source throws on Cancel.
        _animationCts?.Cancel();
        _animationCts?.Dispose();
        // Linked to the object's own token, so the tween ends either when a newer move replaces it
        // or when the object is destroyed.
        var cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _animationCts = cts;
        var ct = cts.Token;
        SoundSource?.Stop();
        SoundSource?.PlayBy(_acb, OnMoveCueId);
        target.SetActive(true);

        var transform = target.Transform;
        // Starting from the present pose avoids a jump on a reversal. The new move still lasts the
        // full DurationSecond: with 1 s, a door turned back halfway takes 1 s for the remaining
        // half.
        var fromPosition = transform.LocalPosition;
        var fromRotation = transform.LocalRotation;
        var toRotation = Rotation(localEuler);
        var canceled = await Tween.Float(0f, 1f, DurationSecond, t =>
        {
            transform.LocalPosition = Vector3.Lerp(fromPosition, localPosition, t);
            // Quaternion.Lerp takes the shorter way round, so a turn authored from 0 to 270
            // degrees runs 90 degrees backwards.
            transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(fromRotation, toRotation, t));
        }, Ease.InOutSine, cancellationToken: ct).SuppressCancellationThrow();
        // The token is checked as well, because a newer move can cancel this one just after its
        // tween has ended. Without that, the old move would stop the new move's sound and could
        // hide the target.
        if (canceled || ct.IsCancellationRequested)
        {
            return;
        }

        SoundSource?.Stop();
        target.SetActive(visibleAfter);
    }
}

/// <summary>
/// Shows its targets while the flag is active (or hides them, inverted); a flag already active when the area starts is
/// applied then. At start it lets hidden targets run their own start-up for one frame, keeping the protected objects
/// under them switched off meanwhile.
/// </summary>
public sealed class ObjectsActiveTogglerByFlag : BaseDungeonGimmick
{
    private readonly Lock _deliveryLock = new();
    /// <summary>
    /// Holds the targets that were hidden when the warm-up began. Those already visible are left
    /// out, so the warm-up does not switch them off.
    /// </summary>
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
        // The list is copied, so later changes to the caller's list have no effect here. Null
        // counts as an empty list, unlike for Targets, which throws.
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
        var flag = Flag ?? throw new InvalidOperationException($"The objects toggler on '{GameObject.Name}' has no flag.");
        WarmUp(flag.IsActive.CurrentValue, DestroyCancellationToken).Forget();
        _subscription = flag.IsActive.Skip(1).Subscribe(this, static (value, self) => self.Apply(value));
    }

    private void Apply(bool value)
    {
        lock (_deliveryLock)
        {
            // The two booleans are compared to invert the result: an active flag gives true !=
            // false, so the targets show, while with IsHideOnFlagActive it gives true != true, so
            // they hide.
            var show = value != IsHideOnFlagActive;
            foreach (var target in _targets)
            {
                if (!target.IsDestroyed)
                {
                    target.SetActive(show);
                }
            }
        }
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    private async ValueTask WarmUp(bool isActiveAtStart, CancellationToken ct)
    {
        // Both lists are filled before anything is switched, since showing a target also changes
        // ActiveInHierarchy for the objects under it.
        _protectTargetsByInitializer.AddRange(_protectByInitializerTargets.Where(static t => !t.IsDestroyed && !t.ActiveInHierarchy));
        _initializeTargets.AddRange(_targets.Where(static t => !t.IsDestroyed && !t.ActiveInHierarchy));
        foreach (var target in _protectTargetsByInitializer)
        {
            // Switches off the object's own state, so that it stays inactive when the target above
            // it is shown for the warm-up frame.
            target.SetActive(false);
        }

        ToggleInitializeTargetsActive(true);
        // If this object is destroyed during the frame, the rest is skipped and the targets stay
        // as they are.
        if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
        {
            return;
        }

        // The targets are hidden before the protected objects are switched back on, so a protected
        // object under one of them stays inactive until that target is shown.
        ToggleInitializeTargetsActive(false);
        foreach (var target in _protectTargetsByInitializer)
        {
            if (!target.IsDestroyed)
            {
                target.SetActive(true);
            }
        }

        // Applied after the warm-up, which would otherwise hide again what an early flag shows.
        if (isActiveAtStart && Flag is { IsActive.CurrentValue: true })
        {
            // The argument is the flag's value, not the visibility: with IsHideOnFlagActive this
            // call hides the targets.
            Apply(true);
        }
    }
}

/// <summary>A switch whose animator and sound follow its flag's changes; a flag active at start sets the animator silently.</summary>
public sealed class Switch : Behaviour
{
    /// <summary>
    /// The animator needs a bool parameter with exactly this name.
    /// </summary>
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
        if (flag.IsActive.CurrentValue)
        {
            SwitchAnimator?.SetBool(IsActiveHash, true);
        }

        _subscription = flag.IsActive.Skip(1).Subscribe(this, static (value, self) =>
        {
            // Keeps the animator state and the cue of one change together, so that two changes
            // arriving at once cannot mix them.
            lock (self._deliveryLock)
            {
                self.SwitchAnimator?.SetBool(IsActiveHash, value);
                self.SoundSource?.PlayBy(self._acb, value ? self.OnActivateCueId : self.OnDeActivateCueId);
            }
        });
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
