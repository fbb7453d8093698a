using System.Numerics;
using System.Text.Json.Serialization.Metadata;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>
/// A kind of field value a prefab file can hold: how it is written, checked at load, and handed to each instance.
/// Get one from <see cref="PrefabValue"/>.
/// </summary>
/// <typeparam name="T">What the field's setter receives.</typeparam>
public abstract class PrefabValue<T>
{
    private protected PrefabValue()
    {
    }

    /// <summary>What the file must hold, for messages: "a number", "a list of references to MagicMuzzle".</summary>
    public abstract string Expected { get; }

    internal abstract PrefabSlot<T> Read(PrefabJsonNode node, PrefabReader reader);
}

/// <summary>The kinds of field value, to describe fields of registered component types with.</summary>
public static partial class PrefabValue
{
    public static PrefabValue<bool> Bool { get; } = new BoolValue();

    /// <summary>A whole number.</summary>
    public static PrefabValue<int> Int { get; } = new IntValue();

    /// <summary>A finite number.</summary>
    public static PrefabValue<float> Float { get; } = new FloatValue();

    /// <summary>Text, or null.</summary>
    public static PrefabValue<string?> String { get; } = new StringValue();

    /// <summary>[x, y].</summary>
    public static PrefabValue<Vector2> Vector2 { get; } = new VectorValue<Vector2>(2, static v => new Vector2(v[0], v[1]));

    /// <summary>[x, y, z].</summary>
    public static PrefabValue<Vector3> Vector3 { get; } = new VectorValue<Vector3>(3, static v => new Vector3(v[0], v[1], v[2]));

    /// <summary>[x, y, z, w].</summary>
    public static PrefabValue<Vector4> Vector4 { get; } = new VectorValue<Vector4>(4, static v => new Vector4(v[0], v[1], v[2], v[3]));

    /// <summary>Euler angles in degrees, [x, y, z], as a rotation.</summary>
    public static PrefabValue<Quaternion> Rotation { get; } = new VectorValue<Quaternion>(3, static v => MathUtil.FromEulerDegrees(v[0], v[1], v[2]), "Euler angles in degrees [x, y, z]");

    /// <summary>"#RRGGBB", "#RRGGBBAA", or [r, g, b] / [r, g, b, a] from 0 to 1.</summary>
    public static PrefabValue<Color> Color { get; } = new ColorValue();

    /// <summary>A built-in or registered mesh by name ("Box", "Sphere", ...).</summary>
    public static PrefabValue<Mesh> Mesh { get; } = new MeshValue();

    /// <summary>A texture of the content folder by address (checked to be there at load), or null for none.</summary>
    public static PrefabValue<string?> TextureAddress { get; } = new PrefabMaterials.TextureAddressValue();

    /// <summary>A material written in place, or the address of a material file; shared by every instance of the prefab.</summary>
    public static PrefabValue<Material> Material { get; } = new MaterialValue();

    /// <summary>Another prefab by address, to instantiate later (a projectile, an effect). Loaded with this one.</summary>
    public static PrefabValue<GameObjectTemplate> Prefab { get; } = new PrefabReferenceValue();

    /// <summary>A curve written as [[time, value], ...] with times in order; shared by the instances, so clone it to change it.</summary>
    public static PrefabValue<FloatCurve> Curve { get; } = Data(EffectPrefabJsonContext.Default.FloatCurve);

    /// <summary>A WAV file by address (without its extension).</summary>
    public static PrefabValue<AudioClip> AudioClip { get; } = new AudioClipValue();

    /// <summary>A name of <typeparamref name="TEnum"/>, exactly as declared.</summary>
    public static PrefabValue<TEnum> Enum<TEnum>()
        where TEnum : struct, Enum
        => EnumValue<TEnum>.Instance;

    /// <summary>
    /// An object of this prefab by its path from the file's root ("Arm/Gauntlet/Muzzle"; "" is the root), or one of its
    /// components: the first that is a <typeparamref name="T"/>, or, written { "path": ..., "component": "Type" }, the
    /// first of that type. Null for none. Each instance gets its own object.
    /// </summary>
    public static PrefabValue<T?> Reference<T>()
        where T : class
        => ReferenceValue<T>.Instance;

    /// <summary>A data asset by address, loaded with the prefab through the asset database and shared by its instances.</summary>
    public static PrefabValue<T> Asset<T>()
        where T : class
        => AssetValue<T>.Instance;

    /// <summary>
    /// A value read with a source-generated JSON contract: a record, a list of records. Keys the contract does not know
    /// are errors. The value is shared by every instance; treat it as read-only.
    /// </summary>
    public static PrefabValue<T> Data<T>(JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        return new DataValue<T>(typeInfo);
    }

    /// <summary>A list of values of one kind; each instance gets its own array.</summary>
    public static PrefabValue<T[]> ArrayOf<T>(PrefabValue<T> item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return new ArrayValue<T>(item);
    }

    internal static float ReadFloat(PrefabJsonNode node, PrefabReader reader, string expected = "a number")
    {
        if (node.Kind != PrefabJsonKind.Number)
        {
            throw reader.Expected(node, expected);
        }

        var value = (float)node.Number;
        if (!float.IsFinite(value))
        {
            throw reader.Error(node, $"the number {node.RawNumber} is too large");
        }

        return value;
    }

    internal static string ReadText(PrefabJsonNode node, PrefabReader reader, string expected)
    {
        if (node.Kind != PrefabJsonKind.String || string.IsNullOrWhiteSpace(node.Text))
        {
            throw node.Kind == PrefabJsonKind.String ? reader.Error(node, $"expected {expected}, found empty text") : reader.Expected(node, expected);
        }

        return node.Text;
    }

    private sealed class BoolValue : PrefabValue<bool>
    {
        private static readonly PrefabSlot<bool> True = new ConstantSlot<bool>(true);
        private static readonly PrefabSlot<bool> False = new ConstantSlot<bool>(false);

        public override string Expected => "true or false";

        internal override PrefabSlot<bool> Read(PrefabJsonNode node, PrefabReader reader)
            => node.Kind == PrefabJsonKind.Bool ? node.Bool ? True : False : throw reader.Expected(node, Expected);
    }

    private sealed class IntValue : PrefabValue<int>
    {
        public override string Expected => "a whole number";

        internal override PrefabSlot<int> Read(PrefabJsonNode node, PrefabReader reader)
        {
            if (node.Kind != PrefabJsonKind.Number || Math.Floor(node.Number) != node.Number)
            {
                throw reader.Expected(node, Expected);
            }

            if (node.Number is < int.MinValue or > int.MaxValue)
            {
                throw reader.Error(node, $"the number {node.RawNumber} is too large");
            }

            return new ConstantSlot<int>((int)node.Number);
        }
    }

    private sealed class FloatValue : PrefabValue<float>
    {
        public override string Expected => "a number";

        internal override PrefabSlot<float> Read(PrefabJsonNode node, PrefabReader reader) => new ConstantSlot<float>(ReadFloat(node, reader));
    }

    private sealed class StringValue : PrefabValue<string?>
    {
        private static readonly PrefabSlot<string?> Null = new ConstantSlot<string?>(null);

        public override string Expected => "text";

        internal override PrefabSlot<string?> Read(PrefabJsonNode node, PrefabReader reader) => node.Kind switch
        {
            PrefabJsonKind.String => new ConstantSlot<string?>(node.Text),
            PrefabJsonKind.Null => Null,
            _ => throw reader.Expected(node, Expected),
        };
    }

    private sealed class VectorValue<T> : PrefabValue<T>
    {
        private readonly int _count;
        private readonly Func<float[], T> _make;

        public VectorValue(int count, Func<float[], T> make, string? expected = null)
        {
            _count = count;
            _make = make;
            Expected = expected ?? $"a list of {_count} numbers [{string.Join(", ", "xyzw"[.._count].ToCharArray())}]";
        }

        public override string Expected { get; }

        internal override PrefabSlot<T> Read(PrefabJsonNode node, PrefabReader reader) => new ConstantSlot<T>(ReadNow(node, reader));

        internal T ReadNow(PrefabJsonNode node, PrefabReader reader)
        {
            if (node.Kind != PrefabJsonKind.Array || node.Items.Count != _count)
            {
                throw reader.Expected(node, Expected);
            }

            var values = new float[_count];
            for (var i = 0; i < _count; i++)
            {
                values[i] = ReadFloat(node.Items[i], reader, Expected);
            }

            return _make(values);
        }
    }

    private sealed class ColorValue : PrefabValue<Color>
    {
        public override string Expected => "a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] / [r, g, b, a] from 0 to 1";

        internal override PrefabSlot<Color> Read(PrefabJsonNode node, PrefabReader reader)
        {
            if (node.Kind == PrefabJsonKind.String)
            {
                try
                {
                    return new ConstantSlot<Color>(Rendering.Color.FromHex(node.Text!));
                }
                catch (FormatException)
                {
                    throw reader.Expected(node, Expected);
                }
            }

            if (node.Kind != PrefabJsonKind.Array || node.Items.Count is not (3 or 4))
            {
                throw reader.Expected(node, Expected);
            }

            var c = new float[4];
            c[3] = 1f;
            for (var i = 0; i < node.Items.Count; i++)
            {
                c[i] = ReadFloat(node.Items[i], reader, Expected);
                if (c[i] is < 0f or > 1f && i == 3)
                {
                    throw reader.Error(node.Items[i], $"an alpha of {node.Items[i].RawNumber} is outside 0 to 1");
                }

                if (c[i] < 0f)
                {
                    throw reader.Error(node.Items[i], $"a colour channel of {node.Items[i].RawNumber} is below 0");
                }
            }

            return new ConstantSlot<Color>(new Color(c[0], c[1], c[2], c[3]));
        }
    }

    private sealed class EnumValue<TEnum> : PrefabValue<TEnum>
        where TEnum : struct, Enum
    {
        public static readonly EnumValue<TEnum> Instance = new();

        private readonly string[] _names = System.Enum.GetNames<TEnum>();

        public override string Expected => $"one of {string.Join(", ", _names.Select(n => $"\"{n}\""))}";

        internal override PrefabSlot<TEnum> Read(PrefabJsonNode node, PrefabReader reader)
        {
            if (node.Kind == PrefabJsonKind.String && Array.IndexOf(_names, node.Text) >= 0)
            {
                return new ConstantSlot<TEnum>(System.Enum.Parse<TEnum>(node.Text!));
            }

            var hint = node.Kind == PrefabJsonKind.String ? PrefabNames.DidYouMean(node.Text!, _names) : string.Empty;
            throw reader.Error(node, $"expected {Expected}, found {node.Describe()}{hint}");
        }
    }

    private sealed class ArrayValue<T> : PrefabValue<T[]>
    {
        private readonly PrefabValue<T> _item;

        public ArrayValue(PrefabValue<T> item)
        {
            _item = item;
            Expected = $"a list of {item.Expected}";
        }

        public override string Expected { get; }

        internal override PrefabSlot<T[]> Read(PrefabJsonNode node, PrefabReader reader)
        {
            if (node.Kind != PrefabJsonKind.Array)
            {
                throw reader.Expected(node, Expected);
            }

            var field = reader.Field;
            var items = new PrefabSlot<T>[node.Items.Count];
            for (var i = 0; i < items.Length; i++)
            {
                var item = node.Items[i];
                items[i] = reader.InField($"{field}[{i}]", () => _item.Read(item, reader));
            }

            return new ArraySlot<T>(items);
        }
    }
}
