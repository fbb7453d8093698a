using System.Numerics;
using System.Runtime.CompilerServices;
using App.Systems;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Clocks;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;
using Tolvane.ChronosTask;

namespace App.Magics.Entities.MolotovCocktailMagics;

/// <summary>
/// One fire area thrown out of a molotov's burst. It flies on a small random push, and the first floor it touches after
/// its first moments (touching already counts) turns it into a burning volume: it drops its flying parts, grows to
/// full size on the floor, sounds and flares, and burns for its lifetime on its own timeline; then its volume goes,
/// its fade plays and it switches itself off, to be thrown again by its bottle or to go with it. It deals no damage: it
/// reports what enters and leaves its burning volume.
/// </summary>
public sealed class MolotovCocktailDamageArea : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, IPrefabComponent<MolotovCocktailDamageArea>
{
    /// <summary>Seconds after the throw before a floor counts.</summary>
    public const float FloorIgnoreSecond = 0.05f;

    /// <summary>How far below its centre the area looks for the floor surface it settles on.</summary>
    public const float FloorSettleDistance = 1.5f;

    private Timeline? _timeline;
    private float _maxScale = 1f;
    private float _throwPower = 1f;
    private Rigidbody? _ownRigidbody;
    private BaseMagicBulletEffectController? _bulletEffectController;
    private Collider? _damageAreaCollider;
    private Collider? _bulletCollider;
    private AudioSource? _criAtomSource;
    private kexo.MolotovCocktail.Cue _burnCue = kexo.MolotovCocktail.Cue.noncharge_burn;
    private float _lifeTimeSecondAfterHitFloor;
    private Subject<Collider> _enterSubject = new();
    private Subject<Collider> _exitSubject = new();
    private bool _isLookingForFloor;
    private bool _isLanded;
    private bool _isBurning;
    private bool _isEnded;
    private int _use;
    private Vector3 _homeScale = Vector3.One;
    private Vector3 _damageAreaHomeScale = Vector3.One;
    private bool _homeKinematic;
    private bool _homeUseGravity;
    private bool _isAwake;
    private Random? _random;

    public Timeline? Timeline
    {
        get => _timeline;
        set => _timeline = value;
    }

    /// <summary>The uniform scale of the area once it has landed.</summary>
    public float MaxScale
    {
        get => _maxScale;
        set => _maxScale = value;
    }

    /// <summary>Factor of the random push.</summary>
    public float ThrowPower
    {
        get => _throwPower;
        set => _throwPower = value;
    }

    public Rigidbody? OwnRigidbody
    {
        get => _ownRigidbody;
        set => _ownRigidbody = value;
    }

    public BaseMagicBulletEffectController? BulletEffectController
    {
        get => _bulletEffectController;
        set => _bulletEffectController = value;
    }

    /// <summary>The burning volume, a trigger, enabled on landing.</summary>
    public Collider? DamageAreaCollider
    {
        get => _damageAreaCollider;
        set => _damageAreaCollider = value;
    }

    /// <summary>The flying area's contact volume, a trigger, gone on landing.</summary>
    public Collider? BulletCollider
    {
        get => _bulletCollider;
        set => _bulletCollider = value;
    }

    public AudioSource? CriAtomSource
    {
        get => _criAtomSource;
        set => _criAtomSource = value;
    }

    public kexo.MolotovCocktail.Cue BurnCue
    {
        get => _burnCue;
        set => _burnCue = value;
    }

    /// <summary>
    /// Draws the push and the yaw; seeded by the object unless a test sets one (a copy keeps its template's), so that a
    /// run given the same inputs scatters its fire the same way.
    /// </summary>
    public Random Random
    {
        get => _random ??= new Random(GameObject.InstanceId);
        set => _random = value;
    }

    public bool IsLanded => _isLanded;

    /// <summary>Its volume burns: from landing until its lifetime ends.</summary>
    public bool IsBurning => _isBurning;

    /// <summary>It has burnt out and faded (switched off), or is gone.</summary>
    public bool HasEnded => _isEnded || !this.IsAlive() || !GameObject.IsAlive() || GameObject.IsDestroyPending;

    /// <summary>What enters the burning volume.</summary>
    public Observable<Collider> OnEnterDamageArea => _enterSubject;

    /// <summary>What leaves the burning volume, also when the volume goes out.</summary>
    public Observable<Collider> OnExitDamageArea => _exitSubject;

    public static void DescribePrefabFields(PrefabFields<MolotovCocktailDamageArea> fields) => fields
        .Reference<Timeline>("timeline", static (c, v) => c._timeline = v)
        .Float("maxScale", static (c, v) => c._maxScale = v > 0f ? v : throw new ArgumentException("maxScale is a scale above 0"))
        .Float("throwPower", static (c, v) => c._throwPower = v)
        .Reference<Rigidbody>("ownRigidbody", static (c, v) => c._ownRigidbody = v)
        .Reference<BaseMagicBulletEffectController>("bulletEffectController", static (c, v) => c._bulletEffectController = v)
        .Reference<Collider>("damageAreaCollider", static (c, v) => c._damageAreaCollider = v)
        .Reference<Collider>("bulletCollider", static (c, v) => c._bulletCollider = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v)
        .Enum<kexo.MolotovCocktail.Cue>("burnCue", static (c, v) => c._burnCue = v);

    /// <summary>Keeps its lifetime after landing, starts its flying look and turns to a random whole degree of yaw.</summary>
    public void Initialize(float lifeTimeSecondAfterHitFloor)
    {
        _isEnded = false;
        _lifeTimeSecondAfterHitFloor = lifeTimeSecondAfterHitFloor;
        _bulletEffectController?.PlayLoopAnimation();
        var euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(euler.X, Random.Next(0, 360), euler.Z);
    }

    /// <summary>
    /// Pushes the area by a velocity change of 3 × throw power × (x, y + 0.5, z), x and z drawn from [-1, 1] and y from
    /// [0, 0.2]; after <see cref="FloorIgnoreSecond"/> of game time the first floor it touches lands it.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    public async ValueTask ThrowByRandomAngle()
    {
        var use = _use;
        var x = (Random.NextSingle() * 2f) - 1f;
        var y = Random.NextSingle() * 0.2f;
        var z = (Random.NextSingle() * 2f) - 1f;
        if (_ownRigidbody.IsAlive())
        {
            _ownRigidbody.IsKinematic = false;
            _ownRigidbody.AddForce(new Vector3(x, y + 0.5f, z) * 3f * _throwPower, ForceMode.VelocityChange);
        }

        if (await Frame.Delay(FloorIgnoreSecond, false, FramePhase.Update, DestroyCancellationToken).SuppressCancellationThrow() || use != _use)
        {
            return;
        }

        _isLookingForFloor = true;
    }

    /// <summary>Turns the flying area into a burning one where it is, settled on the floor below it.</summary>
    public void OnHitFloor()
    {
        if (_isLanded || !this.IsAlive())
        {
            return;
        }

        _isLanded = true;
        _isLookingForFloor = false;
        SettleOnFloor();
        // Switched off rather than removed, so the area can fly again: without its body its volume is a shape of the bottle's.
        if (_ownRigidbody.IsAlive())
        {
            _ownRigidbody.Enabled = false;
        }

        if (_bulletCollider.IsAlive())
        {
            _bulletCollider.Enabled = false;
        }

        if (_damageAreaCollider.IsAlive())
        {
            _damageAreaCollider.Enabled = true;
        }

        _isBurning = true;
        _criAtomSource?.PlayBy(CueSheetLoader.For(Engine).GetAcbFor(CueSheet.MolotovCocktail), (int)_burnCue);
        _bulletEffectController?.WaitPlayBurstAnimation(DestroyCancellationToken).Forget();
        Transform.LocalScale = new Vector3(_maxScale);
        InvokeDestroyEvent(DestroyCancellationToken).Forget();
    }

    /// <summary>Back to a new copy's state but switched off, waiting to be thrown: flying parts on, burning volume off, home scale, nothing running.</summary>
    public void ResetForReuse()
    {
        // Its draws' source (the same seed as at its first throw) and the source its waits stop on are made while it
        // waits, so that throw makes nothing.
        _random ??= new Random(GameObject.InstanceId);
        _ = DestroyCancellationToken;
        _use++;
        _isLookingForFloor = false;
        _isLanded = false;
        _isBurning = false;
        _isEnded = true;
        _lifeTimeSecondAfterHitFloor = 0f;
        GameObject.SetActive(false);

        // One made ahead of its first throw has never woken: its parts are still as the template made them.
        if (!_isAwake)
        {
            return;
        }

        Transform.LocalScale = _homeScale;
        if (_damageAreaCollider.IsAlive())
        {
            _damageAreaCollider.Enabled = false;
            _damageAreaCollider.Transform.LocalScale = _damageAreaHomeScale;
        }

        if (_bulletCollider.IsAlive())
        {
            _bulletCollider.Enabled = true;
        }

        if (_ownRigidbody.IsAlive())
        {
            _ownRigidbody.Enabled = true;
            _ownRigidbody.Velocity = Vector3.Zero;
            _ownRigidbody.AngularVelocity = Vector3.Zero;
            _ownRigidbody.IsKinematic = _homeKinematic;
            _ownRigidbody.UseGravity = _homeUseGravity;
        }
    }

    public void OnTriggerEnter(Collider other) => OnTouch(other, entered: true);

    // A floor the area already touches when its first moments end lands it as well as a fresh one.
    public void OnTriggerStay(Collider other) => OnTouch(other, entered: false);

    public void OnTriggerExit(Collider other)
    {
        if (_isBurning && other.IsAlive() && !IsOwn(other))
        {
            _exitSubject.OnNext(other);
        }
    }

    protected override void Awake()
    {
        _isAwake = true;
        _timeline?.CacheComponents();
        _homeScale = Transform.LocalScale;
        if (_ownRigidbody.IsAlive())
        {
            _homeKinematic = _ownRigidbody.IsKinematic;
            _homeUseGravity = _ownRigidbody.UseGravity;
        }

        if (_damageAreaCollider.IsAlive())
        {
            _damageAreaHomeScale = _damageAreaCollider.Transform.LocalScale;
            _damageAreaCollider.Enabled = false;
        }
    }

    protected override void OnCloned(Component original)
    {
        _enterSubject = new Subject<Collider>();
        _exitSubject = new Subject<Collider>();
        _isLookingForFloor = false;
        _isLanded = false;
        _isBurning = false;
        _isEnded = false;
        _isAwake = false;
        _use = 0;
    }

    protected override void OnDestroy()
    {
        _enterSubject.Dispose();
        _exitSubject.Dispose();
    }

    private bool IsOwn(Collider collider) => collider == _damageAreaCollider || collider == _bulletCollider;

    private void OnTouch(Collider other, bool entered)
    {
        if (!other.IsAlive() || IsOwn(other))
        {
            return;
        }

        if (_isLookingForFloor && other.GameObject.CompareTag(TagName.Floor))
        {
            OnHitFloor();
            return;
        }

        if (entered && _isBurning)
        {
            _enterSubject.OnNext(other);
        }
    }

    // The fire sits on the floor surface below it, not where its flying volume first brushed it.
    private void SettleOnFloor()
    {
        var position = Transform.Position;
        var physics = Engine.GetPhysics();
        if (physics.Raycast(position + (Vector3.UnitY * 0.5f), -Vector3.UnitY, out var hit, FloorSettleDistance + 0.5f, LayerNumber.BuildLayerMaskIncludeWith(LayerNumber.Field, LayerNumber.Levels), QueryTriggerInteraction.Ignore)
            && hit.Collider.GameObject.CompareTag(TagName.Floor))
        {
            Transform.Position = new Vector3(position.X, hit.Point.Y, position.Z);
        }

        var euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(0f, euler.Y, 0f);
    }

    // The volume goes out first, so whatever stands in it hears it leave; the fade and two frames follow.
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask InvokeDestroyEvent(CancellationToken cancellationToken)
    {
        // Without a timeline of its own it burns on the game's scaled time. A wait that wakes after the area was thrown
        // again belongs to the last throw and ends there.
        var use = _use;
        var burn = _timeline.IsAlive()
            ? ChronosTask.DelayWithTimeline(TimeSpan.FromSeconds(_lifeTimeSecondAfterHitFloor), _timeline, FramePhase.Update, cancellationToken)
            : Frame.Delay(_lifeTimeSecondAfterHitFloor, false, FramePhase.Update, cancellationToken).AsValueTask();
        if (await burn.SuppressCancellationThrow() || use != _use)
        {
            return;
        }

        _isBurning = false;
        if (_damageAreaCollider.IsAlive())
        {
            _damageAreaCollider.Enabled = false;
        }

        if (_bulletEffectController.IsAlive())
        {
            await _bulletEffectController.WaitPlayDisappearAnimation(cancellationToken);
        }

        if (await Frame.DelayFrames(2, FramePhase.Update, cancellationToken).SuppressCancellationThrow() || use != _use)
        {
            return;
        }

        if (GameObject.IsAlive())
        {
            _isEnded = true;
            GameObject.SetActive(false);
        }
    }
}
