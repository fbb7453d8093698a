using Platform.Engine;

namespace App.Utilities.AddressableExtensions;

/// <summary>
/// An instance of a referenced template, kept across scene loads until the handle is disposed, with its
/// <typeparamref name="T"/> component. The caller owns the handle.
/// </summary>
public sealed class ComponentHandle<T> : IDisposable
    where T : class
{
    // The instance made by the constructor; it belongs to the handle from then on, loaded or not.
    private readonly GameObject _go;
    private bool _isDisposed;

    /// <summary>Instantiates the template at once, with no parent, straight into the scene kept across loads.</summary>
    public ComponentHandle(ComponentReference<T> reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        var scenes = EngineContext.Current.Scenes;
        using (scenes.TargetNewObjectsAt(scenes.PersistentScene))
        {
            _go = EngineObject.Instantiate(reference.Address);
        }
    }

    /// <summary>The <typeparamref name="T"/> of the instance once loaded; none when it has no such component.</summary>
    public T? Instance { get; private set; }

    public ValueTask Load(CancellationToken ct)
    {
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        if (ct.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(ct);
        }

        Instance = _go.GetComponent<T>();
        return default;
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        Instance = null;
        EngineObject.Destroy(_go);
    }
}
