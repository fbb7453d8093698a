/*
 * Throws spent shells as physics bodies and recycles them through a stack. The pool's Throw pops a
 * free shell, or makes one when none is free, places it and starts the shell's own Throw, which
 * activates it and, after its lifetime, calls Return to hide and push it. Preloading starts in the
 * constructor and fills the same stack. One cancellation source covers preloading and the shells
 * in flight, and Dispose cancels it.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;

namespace App.Magics;

/// <summary>An empty cartridge shell thrown out of the gauntlet; it tumbles for a while and goes back to its pool.</summary>
public sealed class EjectMagicCartridge : Behaviour
{
    public const float DefaultLifetimeSecond = 1.6f;

    public Rigidbody? Rigidbody { get; set; }

    public float LifetimeSecond { get; set; } = DefaultLifetimeSecond;

    /// <summary>Flies from where it stands with the velocity, then calls <paramref name="onDone"/>.</summary>
    public async ValueTask Throw(Vector3 velocity, Vector3 angularVelocity, Action<EjectMagicCartridge> onDone, CancellationToken cancellationToken)
    {
        GameObject.SetActive(true);
        if (Rigidbody is { } body)
        {
            body.IsKinematic = false;
            // Both velocities are overwritten, so nothing of a reused shell's last flight carries
            // over.
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
        }

        // The cancellation result is ignored: a cancelled wait still hands the shell back, only
        // earlier.
        await Frame.Delay(LifetimeSecond, cancellationToken: cancellationToken).SuppressCancellationThrow();
        if (!IsDestroyed)
        {
            onDone(this);
        }
    }
}

/// <summary>The empty shells of one gauntlet: made from a template, 20 ahead of need at 10 a frame, and reused.</summary>
public sealed class EjectMagicCartridgePool : IDisposable
{
    public const int PreloadCount = 20;
    public const int PreloadPerFrame = 10;

    private readonly GameObjectTemplate _template;
    private readonly Transform? _parent;
    private readonly Stack<EjectMagicCartridge> _free = new();
    private readonly CancellationTokenSource _cts = new();

    public EjectMagicCartridgePool(GameObjectTemplate template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        _template = template;
        _parent = parent;
        Preload(_cts.Token).Forget();
    }

    public int FreeCount => _free.Count;

    /// <summary>Throws a shell from <paramref name="position"/>; it comes back by itself.</summary>
    public void Throw(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
    {
        var shell = _free.Count > 0 ? _free.Pop() : Make();
        if (shell is null)
        {
            return;
        }

        // The shell is still inactive here, as Make and Return leave it, so it is placed before it
        // shows.
        shell.Transform.SetPositionAndRotation(position, rotation);
        shell.Throw(velocity, angularVelocity, Return, _cts.Token).Forget();
    }

    public void Dispose()
    {
        _cts.Cancel();
        _cts.Dispose();
        while (_free.Count > 0)
        {
            EngineObject.Destroy(_free.Pop().GameObject);
        }
    }

    private void Return(EjectMagicCartridge shell)
    {
        shell.GameObject.SetActive(false);
        _free.Push(shell);
    }

    private EjectMagicCartridge? Make()
    {
        // Once the pool is disposed no shell is made, and Throw then does nothing.
        if (_cts.IsCancellationRequested)
        {
            return null;
        }

        var go = EngineObject.Instantiate(_template, _parent);
        var shell = go.GetComponent<EjectMagicCartridge>() ?? go.AddComponent<EjectMagicCartridge>();
        shell.Rigidbody ??= go.GetComponent<Rigidbody>();
        go.SetActive(false);
        return shell;
    }

    private async ValueTask Preload(CancellationToken cancellationToken)
    {
        // Counts free shells, not shells made, so those thrown meanwhile are replaced. With none
        // thrown, 10 are made before the first wait and 10 a frame later.
        while (_free.Count < PreloadCount)
        {
            for (var i = 0; i < PreloadPerFrame && _free.Count < PreloadCount; i++)
            {
                if (Make() is { } shell)
                {
                    _free.Push(shell);
                }
            }

            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }
        }
    }
}
