namespace App.Utilities;

/// <summary>
/// Sets the keyed save-file serializer up once, whichever repository asks first. A set-up that fails is not tried again;
/// its error reaches the caller that ran it.
/// </summary>
public sealed class ES3Initializer
{
    private readonly object _lock = new();
    private readonly Action _setUp;
    private volatile bool _isInitialized;

    /// <param name="setUp">The serializer's one-time set-up.</param>
    public ES3Initializer(Action setUp)
    {
        ArgumentNullException.ThrowIfNull(setUp);
        _setUp = setUp;
    }

    public bool IsInitialized => _isInitialized;

    public void TryInitialize()
    {
        if (_isInitialized)
        {
            return;
        }

        lock (_lock)
        {
            if (_isInitialized)
            {
                return;
            }

            _isInitialized = true;
            _setUp();
        }
    }
}
