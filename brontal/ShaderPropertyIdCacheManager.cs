using Platform.Rendering;

namespace Tolvane.Brontal;

/// <summary>Remembers the engine's id of each shader property name, so code that sets properties by name each frame converts once.</summary>
public sealed class ShaderPropertyIdCacheManager
{
    private readonly StringKeyThreadSafeHashtable<int> _propertyIdHashtable = new(4, 0.75f);
    private readonly Func<string, int> _propertyToId;

    private ShaderPropertyIdCacheManager()
        : this(ShaderPropertyIds.PropertyToId)
    {
    }

    internal ShaderPropertyIdCacheManager(Func<string, int> propertyToId) => _propertyToId = propertyToId;

    public static ShaderPropertyIdCacheManager Instance { get; } = new();

    public int GetPropertyIdBy(string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        if (_propertyIdHashtable.TryGetValue(propertyName, out var id))
        {
            return id;
        }

        // Another caller may add the same name meanwhile; the engine gives equal ids for equal names.
        id = _propertyToId(propertyName);
        _propertyIdHashtable.TryAdd(propertyName, id);
        return id;
    }
}
