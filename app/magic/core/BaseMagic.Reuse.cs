using Platform.Animation;
using Platform.Audio;
using Platform.Clocks;
using Platform.Engine;
using Platform.Particles;
using Platform.Physics;
using Platform.Rendering;

namespace App.Magics;

// Reuse: a pooled magic that ends goes back to its pool instead of being destroyed, and is reset to what a new copy
// of its template would be before it is used again.
public abstract partial class BaseMagic
{
    private IMagicInstancePool? _pool;
    private bool _isIdle;
    private Component[]? _resettableParts;
    private System.Numerics.Vector3 _homeScale = System.Numerics.Vector3.One;

    /// <summary>True for a family that resets every piece of its state (<see cref="IReusableMagic"/>); only those are pooled.</summary>
    public bool IsReusable => this is IReusableMagic;

    /// <summary>The magic belongs to a pool and goes back to it when it ends.</summary>
    public bool IsPooled => _pool is not null;

    /// <summary>Waiting in its pool, switched off.</summary>
    public bool IsIdle => _isIdle;

    internal bool IsPooledBy(IMagicInstancePool pool) => ReferenceEquals(_pool, pool);

    internal void AttachTo(IMagicInstancePool pool)
    {
        _pool = pool;
        _homeScale = Transform.LocalScale;
    }

    // A launch may have left the object at the root of the scene with the world scale it had under the muzzle.
    internal void RestoreHomeScale() => Transform.LocalScale = _homeScale;

    internal void MarkIdle() => _isIdle = true;

    // Told by the pool right after it made the copy, while every piece is as the template has it. The tree's animators
    // bind their poses then too (the family's pieces made), its particle systems size their sub-emitters' pools, its
    // colliders and bodies switched off make their shapes and inert bodies and its timelines find the parts they drive,
    // so a piece first played deep in a fight makes none. The magic's own token, which its launch's looks wait on, is
    // made then too.
    internal void PrepareForPool(Transform anchor)
    {
        _damagedCountManager.Reserve();
        OnPooledCopyMade(anchor);
        CheckAheadForPool();
        KeepTimeOutSource();
        _ = DestroyCancellationToken;
        foreach (var animator in GameObject.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            animator.PrepareBindings();
        }

        foreach (var particles in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            particles.ReserveSubEmitterPools();
        }

        foreach (var collider in GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.PrepareShape();
        }

        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.PrepareBody();
        }

        foreach (var timeline in GameObject.GetComponentsInChildren<Timeline>(includeInactive: true))
        {
            timeline.CacheComponents();
        }
    }

    /// <summary>
    /// A pooled copy has just been made (warmed ahead or made for a cast), every piece as the template has it: a family
    /// makes here what its casts will need, so that a copy first used deep in a fight copies nothing then.
    /// <paramref name="anchor"/> is where the pool's waiting copies hang.
    /// </summary>
    protected virtual void OnPooledCopyMade(Transform anchor)
    {
    }

    /// <summary>What a family checks once per copy before its first cast, done when the pooled copy is made.</summary>
    private protected virtual void CheckAheadForPool()
    {
    }

    /// <summary>
    /// The pool of <paramref name="template"/>'s copies shared by every copy of this magic's pool (the bullets of a
    /// volley, say), made on first asking and going with it; none for a magic that is not pooled.
    /// </summary>
    protected MagicInstancePool<TPiece>? SharedPiecePool<TPiece>(GameObjectTemplate template)
        where TPiece : BaseMagic
        => _pool?.PiecePoolFor<TPiece>(template);

    /// <summary>Back to a new copy's state: hit counts, damage, reflection, time-out and reticle, then the family's own, then the look of the tree.</summary>
    internal void ResetForReuse()
    {
        _isIdle = false;
        _isDisposed = false;
        _damagedCountManager.Clear();
        ReflectByInstanceId = null;
        CurrentDamage = default;
        CanGuard = true;
        CanReflect = true;
        _isValidReticle = false;
        CancelTimeOutTask();

        OnResetForReuse();
        ResetParts();
    }

    /// <summary>The family's own reset for reuse; its pieces are put back in place and switched as in the template.</summary>
    protected virtual void OnResetForReuse()
    {
    }

    /// <summary>
    /// Ends a pooled magic: by default it goes back at once; a family whose launched pieces outlive the magic hands it
    /// back when they have finished, through <see cref="ReturnToPool"/>.
    /// </summary>
    protected virtual void ReleaseToPool() => ReturnToPool();

    /// <summary>Back to the pool, or destroyed when it has none (or its pool has gone).</summary>
    protected void ReturnToPool()
    {
        if (IsDestroyed || !GameObject.IsAlive())
        {
            return;
        }

        if (_pool is { } pool)
        {
            pool.Return(this);
        }
        else
        {
            Destroy(GameObject);
        }
    }

    /// <summary>For a family whose launched piece ended after the magic did: the magic goes back to its pool now.</summary>
    protected void ReturnToPoolIfEnded()
    {
        if (IsDisposed && !IsDestroyed)
        {
            ReturnToPool();
        }
    }

    // A copy warmed ahead waits untouched until its first use, so its parts are found as that first reset would find them.
    internal void KeepResettableParts() => _resettableParts ??= FindResettableParts();

    // Particles, trails, animators, sounds and bodies of the whole tree, found once per copy.
    private void ResetParts()
    {
        _resettableParts ??= FindResettableParts();
        foreach (var part in _resettableParts)
        {
            switch (part)
            {
                case ParticleSystem { IsDestroyed: false } particles:
                    particles.Stop(withChildren: false);
                    particles.Clear(withChildren: false);
                    break;
                case TrailRenderer { IsDestroyed: false } trail:
                    trail.Clear();
                    break;
                case Animator { IsDestroyed: false } animator:
                    animator.Rebind();
                    break;
                case AudioSource { IsDestroyed: false } source:
                    source.Stop();
                    break;
                case Rigidbody { IsDestroyed: false } body:
                    body.Velocity = System.Numerics.Vector3.Zero;
                    body.AngularVelocity = System.Numerics.Vector3.Zero;
                    break;
            }
        }
    }

    private Component[] FindResettableParts()
    {
        var parts = new List<Component>();
        foreach (var component in GameObject.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (component is ParticleSystem or TrailRenderer or Animator or AudioSource or Rigidbody)
            {
                parts.Add(component);
            }
        }

        return [.. parts];
    }
}
