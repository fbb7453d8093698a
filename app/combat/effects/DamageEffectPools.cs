using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Tasks;

namespace App.Damages.Effects;

/// <summary>
/// A pool of one effect component made from its template. It preloads a number of instances a few per frame, so hits
/// find them ready; instances survive scene changes. A rented instance is active; a returned one is inactive and reset.
/// </summary>
public abstract class EffectComponentPool<T> : IDisposable
    where T : Component
{
    public const int PreloadCount = 20;
    public const int PreloadPerFrame = 10;

    private readonly Stack<T> _idle = new();
    private readonly CancellationTokenSource _lifetime = new();
    private bool _disposed;

    protected EffectComponentPool(GameObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Template = template;
        Preload(_lifetime.Token).Forget();
    }

    public GameObjectTemplate Template { get; }

    /// <summary>Instances waiting to be rented.</summary>
    public int IdleCount => _idle.Count;

    public T Rent()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var instance = _idle.Count > 0 ? _idle.Pop() : CreateInstance();
        instance.GameObject.SetActive(true);
        return instance;
    }

    public void Return(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (_disposed || instance.IsDestroyed)
        {
            return;
        }

        instance.GameObject.SetActive(false);
        OnBeforeReturn(instance);
        _idle.Push(instance);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _lifetime.Cancel();
        _lifetime.Dispose();
        while (_idle.TryPop(out var instance))
        {
            if (!instance.IsDestroyed)
            {
                EngineObject.Destroy(instance.GameObject);
            }
        }
    }

    /// <summary>
    /// Starts <paramref name="play"/> on a rented instance and hands the instance back once it has ended, with nothing
    /// awaiting it in between. A play that fails, even before it starts, is reported and its instance still comes back,
    /// so a hit's feedback never throws at the hit and never loses a pooled instance.
    /// </summary>
    protected void PlayAndReturn<TArg>(TArg argument, Func<T, TArg, ValueTask> play)
    {
        ArgumentNullException.ThrowIfNull(play);
        var instance = Rent();
        ValueTask playing;
        try
        {
            playing = play(instance, argument);
        }
        catch (Exception e)
        {
            Return(instance);
            UnobservedExceptions.Report(e);
            return;
        }

        ReturnWhenDone(instance, playing);
    }

    /// <summary>Hands <paramref name="instance"/> back once <paramref name="playing"/> has ended, with nothing awaiting it in between.</summary>
    protected void ReturnWhenDone(T instance, ValueTask playing)
    {
        if (playing.IsCompleted)
        {
            End(playing);
            Return(instance);
            return;
        }

        Returner.Rent().Watch(this, instance, playing);
    }

    /// <summary>The instance's own reset, after it has been deactivated.</summary>
    protected abstract void OnBeforeReturn(T instance);

    /// <summary>Called once per new instance, before it is first used.</summary>
    protected virtual void OnCreate(T instance)
    {
    }

    private static void End(ValueTask playing)
    {
        try
        {
            playing.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            UnobservedExceptions.Report(e);
        }
    }

    private T CreateInstance()
    {
        var root = EngineObject.Instantiate(Template);
        root.Engine.Scenes.DontDestroyOnLoad(root);
        var instance = root.GetComponent<T>() ?? throw new InvalidOperationException($"The {Template} holds no {typeof(T).Name} on its root.");
        OnCreate(instance);
        return instance;
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask Preload(CancellationToken token)
    {
        var made = 0;
        while (made < PreloadCount)
        {
            for (var i = 0; i < PreloadPerFrame && made < PreloadCount; i++, made++)
            {
                var instance = CreateInstance();
                instance.GameObject.SetActive(false);
                OnBeforeReturn(instance);
                _idle.Push(instance);
            }

            if (made < PreloadCount && await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }
        }
    }

    // Resumed where the effect ends (on the main thread, in its update), so returning the instance posts nothing.
    private sealed class Returner
    {
        private static readonly Stack<Returner> Pool = new();
        private readonly Action _onCompleted;
        private EffectComponentPool<T>? _owner;
        private T? _instance;
        private ConfiguredValueTaskAwaitable _playing;

        private Returner() => _onCompleted = OnCompleted;

        public static Returner Rent() => Pool.TryPop(out var returner) ? returner : new Returner();

        public void Watch(EffectComponentPool<T> owner, T instance, ValueTask playing)
        {
            (_owner, _instance, _playing) = (owner, instance, playing.ConfigureAwait(false));
            _playing.GetAwaiter().UnsafeOnCompleted(_onCompleted);
        }

        private void OnCompleted()
        {
            var (owner, instance, playing) = (_owner!, _instance!, _playing);
            (_owner, _instance, _playing) = (null, null, default);
            try
            {
                playing.GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                UnobservedExceptions.Report(e);
            }

            owner.Return(instance);
            Pool.Push(this);
        }
    }
}

public sealed class DamageEffectPool : EffectComponentPool<DamageEffect>
{
    public DamageEffectPool(GameObjectTemplate template)
        : base(template)
    {
    }

    /// <summary>Shows a burst for the hit and takes it back when it has finished (or failed).</summary>
    public void PlayAndReturn(int healthDamage, DamagedInfo damagedInfo)
        => PlayAndReturn((healthDamage, damagedInfo), static (burst, hit) => burst.PlayEffectBy(hit.healthDamage, hit.damagedInfo));

    protected override void OnBeforeReturn(DamageEffect instance) => instance.KillPlayEffect();
}

public sealed class DamageInformationEffectPool : EffectComponentPool<DamageInformationEffect>
{
    private readonly DamageNumberTexts _texts = new();

    public DamageInformationEffectPool(GameObjectTemplate template)
        : base(template)
    {
    }

    protected override void OnCreate(DamageInformationEffect instance) => instance.Texts = _texts;

    /// <summary>Shows the hit's number and takes it back when it has gone (or failed).</summary>
    public void PlayAndReturn(int healthDamage, DamagedInfo damagedInfo)
        => PlayAndReturn((healthDamage, damagedInfo), static (number, hit) => number.PlayEffectBy(hit.healthDamage, hit.damagedInfo));

    protected override void OnBeforeReturn(DamageInformationEffect instance) => instance.KillPlayEffect();
}
