using Platform.Engine;

namespace App.Magics;

/// <summary>Where a magic that has ended goes back to.</summary>
public interface IMagicInstancePool
{
    /// <summary>Takes back a magic it handed out; one it cannot keep any more is destroyed.</summary>
    void Return(BaseMagic magic);

    /// <summary>
    /// The one pool of <paramref name="template"/>'s copies that every magic of this pool launches of its own (a volley's
    /// bullets), made on first asking; it goes with this pool.
    /// </summary>
    MagicInstancePool<TPiece> PiecePoolFor<TPiece>(GameObjectTemplate template)
        where TPiece : BaseMagic;
}

/// <summary>
/// A magic family that puts every piece of its state back as a new copy has it (<see cref="BaseMagic.OnResetForReuse"/>)
/// and hands itself back only once what it launched has finished, so that its copies may be used again.
/// </summary>
#pragma warning disable CA1040 // The mark is the contract: the reset itself is an override of the base.
public interface IReusableMagic
{
}
#pragma warning restore CA1040

/// <summary>
/// The copies of one magic template that one caster uses, so that a cast takes a magic that has ended instead of
/// copying the template again. Waiting copies sit switched off under a holder below the caster's muzzle, so they go
/// with the caster and with its scene; a magic in flight goes with its scene as any object does. Only a family that
/// can reset itself fully is pooled: any other magic is copied and destroyed as before.
/// </summary>
public sealed class MagicInstancePool<TMagic> : IMagicInstancePool, IDisposable
    where TMagic : BaseMagic
{
    private readonly List<TMagic> _idle = new();
    private readonly List<(GameObjectTemplate Template, IDisposable Pool)> _piecePools = new(1);
    private readonly bool _takesInTurn;
    private GameObject? _holder;
    private bool _isDisposed;

    public MagicInstancePool(MagicTemplate<TMagic> template)
        : this(template, takesInTurn: true)
    {
    }

    // A caster's pool takes its copies in turn, so that every copy it keeps (those readied for deep overlaps too) is
    // used early in a fight and builds what it makes at its first use (bodies, poses, buffers) then, not deep into it.
    // A piece pool takes the copy back last first: a volley's pieces come home together and the next volley takes them.
    private MagicInstancePool(MagicTemplate<TMagic> template, bool takesInTurn)
    {
        ArgumentNullException.ThrowIfNull(template);
        Template = template;
        _takesInTurn = takesInTurn;
    }

    public MagicTemplate<TMagic> Template { get; }

    /// <summary>The family resets itself for reuse; any other is copied for each cast and destroyed when it ends.</summary>
    public static bool IsPoolable => typeof(IReusableMagic).IsAssignableFrom(typeof(TMagic));

    /// <summary>Copies waiting to be used again, that still exist.</summary>
    public int IdleCount
    {
        get
        {
            var count = 0;
            foreach (var magic in _idle)
            {
                if (!magic.IsDestroyed)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Makes copies under <paramref name="anchor"/> until <paramref name="count"/> are waiting (for a family that cannot be pooled, none).</summary>
    public void Warm(Transform anchor, int count)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        if (!IsPoolable)
        {
            return;
        }

        PruneDestroyed();
        while (_idle.Count < count)
        {
            var magic = Template.Instantiate(HolderUnder(anchor));
            magic.AttachTo(this);
            magic.GameObject.SetActive(false);
            magic.MarkIdle();
            magic.PrepareForPool(anchor);
            magic.KeepResettableParts();
            _idle.Add(magic);
        }
    }

    /// <summary>Makes each waiting copy's own effect array for casts of <paramref name="length"/> effects, as its family does for its own copies.</summary>
    internal void ReserveOwnEffects(int length)
    {
        foreach (var magic in _idle)
        {
            magic.ReserveOwnEffects(length);
        }
    }

    /// <summary>A magic placed on <paramref name="parent"/> (no local offset), as fresh as a new copy: a waiting one reset, or a new copy.</summary>
    public TMagic Rent(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        while (_idle.Count > 0)
        {
            var at = _takesInTurn ? 0 : _idle.Count - 1;
            var waiting = _idle[at];
            _idle.RemoveAt(at);
            if (waiting.IsDestroyed || !waiting.GameObject.IsAlive())
            {
                continue;
            }

            waiting.Transform.SetParent(parent, worldPositionStays: false);
            waiting.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            waiting.RestoreHomeScale();
            waiting.ResetForReuse();
            waiting.GameObject.SetActive(true);
            return waiting;
        }

        var magic = Template.Instantiate(parent);
        if (magic.IsReusable)
        {
            HolderUnder(parent);
            magic.AttachTo(this);
            magic.PrepareForPool(parent);
        }

        return magic;
    }

    public void Return(BaseMagic magic)
    {
        ArgumentNullException.ThrowIfNull(magic);
        if (magic.IsIdle || magic.IsDestroyed || !magic.GameObject.IsAlive())
        {
            return;
        }

        if (_isDisposed || magic is not TMagic own || !magic.IsPooledBy(this) || !_holder.IsAlive())
        {
            EngineObject.Destroy(magic.GameObject);
            return;
        }

        magic.GameObject.SetActive(false);
        magic.Transform.SetParent(_holder.Transform, worldPositionStays: false);
        magic.MarkIdle();
        _idle.Add(own);
    }

    public MagicInstancePool<TPiece> PiecePoolFor<TPiece>(GameObjectTemplate template)
        where TPiece : BaseMagic
    {
        ArgumentNullException.ThrowIfNull(template);
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        foreach (var (kept, pool) in _piecePools)
        {
            if (ReferenceEquals(kept, template) && pool is MagicInstancePool<TPiece> pieces)
            {
                return pieces;
            }
        }

        var made = MagicInstancePool<TPiece>.ForPieces(new MagicTemplate<TPiece>(template));
        _piecePools.Add((template, made));
        return made;
    }

    private static MagicInstancePool<TMagic> ForPieces(MagicTemplate<TMagic> template) => new(template, takesInTurn: false);

    /// <summary>Destroys the waiting copies, the holder and the piece pools' waiting copies; magics still out are destroyed when they end.</summary>
    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _idle.Clear();
        foreach (var (_, pool) in _piecePools)
        {
            pool.Dispose();
        }

        _piecePools.Clear();
        if (_holder.IsAlive())
        {
            EngineObject.Destroy(_holder);
        }

        _holder = null;
    }

    // Holds the waiting copies switched off; made again when the caster it hung under has gone.
    private Transform HolderUnder(Transform anchor)
    {
        if (!_holder.IsAlive())
        {
            PruneDestroyed();
            _holder = new GameObject($"Pool of {Template.Name}", anchor);
            _holder.SetActive(false);
        }

        return _holder.Transform;
    }

    private void PruneDestroyed()
    {
        if (_holder.IsAlive())
        {
            return;
        }

        _idle.Clear();
    }
}
