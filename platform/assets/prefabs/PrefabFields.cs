using System.Numerics;
using System.Text.Json.Serialization.Metadata;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>
/// The fields a prefab file may set on a <typeparamref name="T"/>: a name, a kind of value and a setter each. Setters
/// run in the order the fields are described here (not the order of the file), before the object wakes or is
/// injected; a setter that throws makes the file fail at load with the field named.
/// </summary>
public sealed class PrefabFields<T>
    where T : class
{
    private readonly Dictionary<string, PrefabFieldDefinition> _fields = new(StringComparer.Ordinal);

    internal PrefabFields()
    {
    }

    internal IReadOnlyDictionary<string, PrefabFieldDefinition> Definitions => _fields;

    public PrefabFields<T> Field<TValue>(string name, PrefabValue<TValue> value, Action<T, TValue> set)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(set);
        if (PrefabFieldDefinition.IsReserved(name))
        {
            throw new ArgumentException($"'{name}' is a key of every component entry and cannot be a field.", nameof(name));
        }

        if (!_fields.TryAdd(name, new PrefabFieldDefinition<T, TValue>(name, _fields.Count, value, set)))
        {
            throw new ArgumentException($"The field '{name}' is described twice.", nameof(name));
        }

        return this;
    }

    public PrefabFields<T> Bool(string name, Action<T, bool> set) => Field(name, PrefabValue.Bool, set);

    public PrefabFields<T> Int(string name, Action<T, int> set) => Field(name, PrefabValue.Int, set);

    public PrefabFields<T> Float(string name, Action<T, float> set) => Field(name, PrefabValue.Float, set);

    public PrefabFields<T> String(string name, Action<T, string?> set) => Field(name, PrefabValue.String, set);

    public PrefabFields<T> Vector2(string name, Action<T, Vector2> set) => Field(name, PrefabValue.Vector2, set);

    public PrefabFields<T> Vector3(string name, Action<T, Vector3> set) => Field(name, PrefabValue.Vector3, set);

    public PrefabFields<T> Vector4(string name, Action<T, Vector4> set) => Field(name, PrefabValue.Vector4, set);

    /// <summary>Euler angles in degrees in the file, a rotation for the setter.</summary>
    public PrefabFields<T> Rotation(string name, Action<T, Quaternion> set) => Field(name, PrefabValue.Rotation, set);

    public PrefabFields<T> Color(string name, Action<T, Color> set) => Field(name, PrefabValue.Color, set);

    public PrefabFields<T> Enum<TEnum>(string name, Action<T, TEnum> set)
        where TEnum : struct, System.Enum
        => Field(name, PrefabValue.Enum<TEnum>(), set);

    /// <summary>An object or component of the same prefab, by path; see <see cref="PrefabValue.Reference{T}"/>.</summary>
    public PrefabFields<T> Reference<TRef>(string name, Action<T, TRef?> set)
        where TRef : class
        => Field(name, PrefabValue.Reference<TRef>(), set);

    /// <summary>A list of objects or components of the same prefab, by path.</summary>
    public PrefabFields<T> References<TRef>(string name, Action<T, TRef?[]> set)
        where TRef : class
        => Field(name, PrefabValue.ArrayOf(PrefabValue.Reference<TRef>()), set);

    /// <summary>A data asset by address, loaded with the prefab.</summary>
    public PrefabFields<T> Asset<TAsset>(string name, Action<T, TAsset> set)
        where TAsset : class
        => Field(name, PrefabValue.Asset<TAsset>(), set);

    /// <summary>Another prefab by address, to instantiate later.</summary>
    public PrefabFields<T> Prefab(string name, Action<T, GameObjectTemplate> set) => Field(name, PrefabValue.Prefab, set);

    public PrefabFields<T> Material(string name, Action<T, Material> set) => Field(name, PrefabValue.Material, set);

    /// <summary>A curve [[time, value], ...]; shared by the instances, so a component that changes it clones it.</summary>
    public PrefabFields<T> Curve(string name, Action<T, FloatCurve> set) => Field(name, PrefabValue.Curve, set);

    public PrefabFields<T> Mesh(string name, Action<T, Mesh> set) => Field(name, PrefabValue.Mesh, set);

    public PrefabFields<T> AudioClip(string name, Action<T, AudioClip> set) => Field(name, PrefabValue.AudioClip, set);

    /// <summary>A record (or list of them) read with a source-generated JSON contract; shared by the instances.</summary>
    public PrefabFields<T> Data<TData>(string name, JsonTypeInfo<TData> typeInfo, Action<T, TData> set) => Field(name, PrefabValue.Data(typeInfo), set);
}

/// <summary>One described field: reads its value from the file into an assignment.</summary>
internal abstract class PrefabFieldDefinition
{
    /// <summary>The component entry's own keys.</summary>
    public const string TypeKey = "type";

    public const string EnabledKey = "enabled";

    protected PrefabFieldDefinition(string name, int order)
    {
        Name = name;
        Order = order;
    }

    public string Name { get; }

    /// <summary>Where the field stands in its table; setters run in this order.</summary>
    public int Order { get; }

    public abstract string Expected { get; }

    public static bool IsReserved(string name) => name is TypeKey or EnabledKey;

    public abstract PrefabAssignment Read(PrefabJsonNode node, PrefabReader reader);
}

internal sealed class PrefabFieldDefinition<T, TValue> : PrefabFieldDefinition
    where T : class
{
    private readonly PrefabValue<TValue> _value;
    private readonly Action<T, TValue> _set;

    public PrefabFieldDefinition(string name, int order, PrefabValue<TValue> value, Action<T, TValue> set)
        : base(name, order)
    {
        _value = value;
        _set = set;
    }

    public override string Expected => _value.Expected;

    public override PrefabAssignment Read(PrefabJsonNode node, PrefabReader reader)
        => new PrefabAssignment<T, TValue>(reader.SiteOf(node.Start), _value.Read(node, reader), _set);
}
