namespace App.Utilities.AddressableExtensions;

public static class ComponentHandleExtension
{
    /// <summary>Instantiates and loads the referenced template. When loading fails or is cancelled the instance is released and the error passes on.</summary>
    public static async ValueTask<ComponentHandle<T>> CreateHandleTask<T>(this ComponentReference<T> reference, CancellationToken ct)
        where T : class
    {
        var handle = new ComponentHandle<T>(reference);
        try
        {
            await handle.Load(ct);
        }
        catch
        {
            handle.Dispose();
            throw;
        }

        return handle;
    }
}
