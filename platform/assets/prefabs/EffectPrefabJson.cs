/*
 * Converts effect settings between JSON and the particle, colour and curve types, with one
 * converter for each value that has a short form of its own. The context registers the converters,
 * and the serializer calls them wherever such a type occurs in the settings. Each Read starts on
 * the first token of its value and must return on its last one, stepping with EffectJsonReading,
 * whose Number and Expect look at the current token while Next moves on. Input of the wrong shape
 * ends in a JsonException that says what was expected. The range and gradient converters leave
 * their colours to ColorJsonConverter, and curves and gradients are validated once all keys are
 * read.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Navigation;
using Platform.Particles;
using Platform.Rendering;

namespace Platform.Assets;

/// <summary>
/// How particle and navigation settings are written inside prefab files: camelCase keys, enums by name, colours as
/// "#RRGGBB(AA)" or [r,g,b(,a)], a range as one value or [min, max], a curve or gradient as [[time, value], ...].
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.Strict,
    Converters =
    [
        typeof(ColorJsonConverter), typeof(Vector3JsonConverter), typeof(FloatRangeJsonConverter),
        typeof(ColorRangeJsonConverter), typeof(FloatCurveJsonConverter), typeof(ColorGradientJsonConverter),
        typeof(ParticleBurstJsonConverter),
        typeof(NamedEnumJsonConverter<ParticleSimulationSpace>), typeof(NamedEnumJsonConverter<ParticleShapeType>),
        typeof(NamedEnumJsonConverter<ParticleSystemStopAction>), typeof(NamedEnumJsonConverter<ParticleRenderMode>),
        typeof(NamedEnumJsonConverter<EffectBlend>),
    ])]
[JsonSerializable(typeof(ParticleSystemSettings))]
[JsonSerializable(typeof(NavMeshBuildSettings))]
[JsonSerializable(typeof(FloatCurve))]
[JsonSerializable(typeof(ColorGradient))]
internal sealed partial class EffectPrefabJsonContext : JsonSerializerContext;

/// <summary>
/// The reader is a struct, so it is passed by ref throughout; a helper working on a copy would
/// leave the caller's position where it was.
/// </summary>
internal static class EffectJsonReading
{
    /// <summary>
    /// Reads the current token without moving on. A number in quotes is a String token and is
    /// refused.
    /// </summary>
    public static float Number(ref Utf8JsonReader reader)
        => reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw new JsonException($"expected a number, found {reader.TokenType}");

    /// <summary>
    /// Running out of tokens becomes an error here, because the loops in the converters end only at
    /// a closing token.
    /// </summary>
    public static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            throw new JsonException("the value ends early");
        }
    }

    /// <summary>
    /// Checks the current token without moving on. The text in what completes the message, as in
    /// "expected the end of [x, y, z], found Number".
    /// </summary>
    public static void Expect(ref Utf8JsonReader reader, JsonTokenType token, string what)
    {
        if (reader.TokenType != token)
        {
            throw new JsonException($"expected {what}, found {reader.TokenType}");
        }
    }
}

/// <summary>A colour as "#RRGGBB(AA)" or [r, g, b(, a)] (0 to 1, linear), as prefab files write it; for other data contracts too.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    /// <summary>
    /// Tells the two forms apart by the first token. A string is a single token, so the reader is
    /// already where it must stop; an array is read up to its closing bracket.
    /// </summary>
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            try
            {
                return Color.FromHex(reader.GetString()!);
            }
            catch (FormatException e)
            {
                // Bad hex text is rethrown as JsonException, the type AssetReadRequest.ReadJson
                // catches to report the file and line.
                throw new JsonException(e.Message, e);
            }
        }

        EffectJsonReading.Expect(ref reader, JsonTokenType.StartArray, "a colour \"#RRGGBB\" or [r, g, b]");
        Span<float> c = stackalloc float[4];
        // Alpha is opaque unless a fourth number overwrites it: [1, 0, 0] gives red with alpha 1.
        c[3] = 1f;
        var n = 0;
        while (true)
        {
            EffectJsonReading.Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                break;
            }

            // Tested after the end of the array and before the store, so four channels pass and a
            // fifth is refused before it would index past the span.
            if (n == 4)
            {
                throw new JsonException("a colour has at most four channels");
            }

            c[n++] = EffectJsonReading.Number(ref reader);
        }

        // n is the number of channels read; an empty array and arrays of one or two numbers are
        // refused here.
        return n >= 3 ? new Color(c[0], c[1], c[2], c[3]) : throw new JsonException("a colour needs [r, g, b] or [r, g, b, a]");
    }

    /// <summary>
    /// Writes four numbers whatever form was read, so a colour given as hex comes back as an array,
    /// which Read accepts.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}

internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    /// <summary>
    /// Takes exactly three numbers. [1, 2] fails at the third Number, which finds the closing
    /// bracket, and [1, 2, 3, 4] fails at the last Expect, which finds a number.
    /// </summary>
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        EffectJsonReading.Expect(ref reader, JsonTokenType.StartArray, "[x, y, z]");
        EffectJsonReading.Next(ref reader);
        var x = EffectJsonReading.Number(ref reader);
        EffectJsonReading.Next(ref reader);
        var y = EffectJsonReading.Number(ref reader);
        EffectJsonReading.Next(ref reader);
        var z = EffectJsonReading.Number(ref reader);
        // Steps onto the closing bracket and no further; the serializer rejects a converter that
        // stops short of its value's end or runs past it.
        EffectJsonReading.Next(ref reader);
        EffectJsonReading.Expect(ref reader, JsonTokenType.EndArray, "the end of [x, y, z]");
        return new Vector3(x, y, z);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}

internal sealed class FloatRangeJsonConverter : JsonConverter<FloatRange>
{
    /// <summary>
    /// A lone number or exactly two in brackets; [1] and [1, 2, 3] are both errors.
    /// </summary>
    public override FloatRange Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            // The float becomes a range through FloatRange's implicit conversion.
            return reader.GetSingle();
        }

        EffectJsonReading.Expect(ref reader, JsonTokenType.StartArray, "a number or [min, max]");
        EffectJsonReading.Next(ref reader);
        var min = EffectJsonReading.Number(ref reader);
        EffectJsonReading.Next(ref reader);
        var max = EffectJsonReading.Number(ref reader);
        EffectJsonReading.Next(ref reader);
        EffectJsonReading.Expect(ref reader, JsonTokenType.EndArray, "the end of [min, max]");
        return new FloatRange(min, max);
    }

    /// <summary>
    /// Uses the bracketed form even for a range that was read from one number; Read takes either.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, FloatRange value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.Min);
        writer.WriteNumberValue(value.Max);
        writer.WriteEndArray();
    }
}

/// <summary>One colour, or two colours [first, second] to draw between.</summary>
internal sealed class ColorRangeJsonConverter : JsonConverter<ColorRange>
{
    private static readonly ColorJsonConverter Colors = new();

    /// <summary>
    /// Both a single colour and a pair can begin with a bracket, so the token after it decides: a
    /// number means [r, g, b], a string or another bracket means two colours.
    /// </summary>
    public override ColorRange Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            // Copying the struct gives a second reader at the same place. Moving the copy leaves
            // the real one on the opening bracket, where ColorJsonConverter needs it if this turns
            // out to be one colour.
            var peek = reader;
            EffectJsonReading.Next(ref peek);
            if (peek.TokenType is JsonTokenType.String or JsonTokenType.StartArray)
            {
                // For ["#FF0000", [0, 1, 0]] this steps onto the first string. Each colour read
                // stops on its own last token, so one more step reaches the next colour or the
                // closing bracket; the two may be in different forms.
                EffectJsonReading.Next(ref reader);
                var min = Colors.Read(ref reader, typeof(Color), options);
                EffectJsonReading.Next(ref reader);
                var max = Colors.Read(ref reader, typeof(Color), options);
                EffectJsonReading.Next(ref reader);
                EffectJsonReading.Expect(ref reader, JsonTokenType.EndArray, "the end of [colour, colour]");
                return new ColorRange(min, max);
            }
        }

        // Reached by hex strings, by [r, g, b] and by an empty array, which the colour converter
        // refuses. The colour then converts implicitly to a ColorRange.
        return Colors.Read(ref reader, typeof(Color), options);
    }

    /// <summary>
    /// Colours are written as arrays, so the result starts with two brackets and Read recognises it
    /// as a pair.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, ColorRange value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        Colors.Write(writer, value.Min, options);
        Colors.Write(writer, value.Max, options);
        writer.WriteEndArray();
    }
}

/// <summary>Keys as [[time, value], ...].</summary>
internal sealed class FloatCurveJsonConverter : JsonConverter<FloatCurve>
{
    /// <summary>
    /// The outer loop sees either the closing bracket or the start of a key. [[0, 1], [1, 0]] gives
    /// two keys in the order written; an empty array gives none and leaves the verdict to Validate.
    /// </summary>
    public override FloatCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        EffectJsonReading.Expect(ref reader, JsonTokenType.StartArray, "[[time, value], ...]");
        var keys = new List<CurveKey>();
        while (true)
        {
            EffectJsonReading.Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                break;
            }

            EffectJsonReading.Expect(ref reader, JsonTokenType.StartArray, "a key [time, value]");
            EffectJsonReading.Next(ref reader);
            var time = EffectJsonReading.Number(ref reader);
            EffectJsonReading.Next(ref reader);
            var value = EffectJsonReading.Number(ref reader);
            EffectJsonReading.Next(ref reader);
            EffectJsonReading.Expect(ref reader, JsonTokenType.EndArray, "the end of a key [time, value]");
            keys.Add(new CurveKey(time, value));
        }

        var curve = new FloatCurve([.. keys]);
        // Rules about the keys as a whole are the curve's own; a fault it returns becomes a
        // JsonException.
        return Checked(curve.Validate("curve"), curve);
    }

    public override void Write(Utf8JsonWriter writer, FloatCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var k in value.Keys)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(k.Time);
            writer.WriteNumberValue(k.Value);
            writer.WriteEndArray();
        }

        writer.WriteEndArray();
    }

    /// <summary>
    /// Passes the value through when fault is null and throws the fault's text otherwise. The
    /// gradient converter uses it too.
    /// </summary>
    internal static T Checked<T>(string? fault, T value) => fault is null ? value : throw new JsonException(fault);
}

/// <summary>Keys as [[time, colour], ...].</summary>
internal sealed class ColorGradientJsonConverter : JsonConverter<ColorGradient>
{
    private static readonly ColorJsonConverter Colors = new();

    /// <summary>
    /// Works as the curve reader does, but the second item of a key is a colour, so one key may use
    /// hex and the next an array.
    /// </summary>
    public override ColorGradient Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        EffectJsonReading.Expect(ref reader, JsonTokenType.StartArray, "[[time, colour], ...]");
        var keys = new List<GradientKey>();
        while (true)
        {
            EffectJsonReading.Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                break;
            }

            EffectJsonReading.Expect(ref reader, JsonTokenType.StartArray, "a key [time, colour]");
            EffectJsonReading.Next(ref reader);
            var time = EffectJsonReading.Number(ref reader);
            EffectJsonReading.Next(ref reader);
            var color = Colors.Read(ref reader, typeof(Color), options);
            // The colour read stops on the string or on the colour's own closing bracket, so this
            // step is what reaches the end of the key.
            EffectJsonReading.Next(ref reader);
            EffectJsonReading.Expect(ref reader, JsonTokenType.EndArray, "the end of a key [time, colour]");
            keys.Add(new GradientKey(time, color));
        }

        var gradient = new ColorGradient([.. keys]);
        return FloatCurveJsonConverter.Checked(gradient.Validate("gradient"), gradient);
    }

    public override void Write(Utf8JsonWriter writer, ColorGradient value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var k in value.Keys)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(k.Time);
            Colors.Write(writer, k.Color, options);
            writer.WriteEndArray();
        }

        writer.WriteEndArray();
    }
}

/// <summary>{ "time", "count", "cycles" (1 unless given), "interval" }: the record's own defaults hold for keys left out.</summary>
internal sealed class ParticleBurstJsonConverter : JsonConverter<ParticleBurst>
{
    /// <summary>
    /// Starts from a burst with time 0 and count 0 and replaces one property for each key found.
    /// Keys may come in any order, and the last one wins if a key is repeated.
    /// </summary>
    public override ParticleBurst Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        EffectJsonReading.Expect(ref reader, JsonTokenType.StartObject, "a burst { \"time\", \"count\" }");
        var burst = new ParticleBurst(0f, 0);
        while (true)
        {
            EffectJsonReading.Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return burst;
            }

            // Past the check for the closing brace, the token inside an object is a property name;
            // the next step moves to its value.
            var key = reader.GetString();
            EffectJsonReading.Next(ref reader);
            // Key names must match exactly, case included, so "Time" is refused like any unknown
            // key. The chosen branch reads a single token and does not move on; the step at the
            // top of the loop does.
            burst = key switch
            {
                "time" => burst with { Time = EffectJsonReading.Number(ref reader) },
                "count" => burst with { Count = reader.TokenType == JsonTokenType.Number ? reader.GetInt32() : throw new JsonException("a burst's count is a whole number") },
                "cycles" => burst with { Cycles = reader.TokenType == JsonTokenType.Number ? reader.GetInt32() : throw new JsonException("a burst's cycles is a whole number") },
                "interval" => burst with { Interval = EffectJsonReading.Number(ref reader) },
                _ => throw new JsonException($"a burst has no key \"{key}\" (its keys: time, count, cycles and interval)"),
            };
        }
    }

    /// <summary>
    /// Writes all four keys, including those that still hold their defaults.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, ParticleBurst value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("time", value.Time);
        writer.WriteNumber("count", value.Count);
        writer.WriteNumber("cycles", value.Cycles);
        writer.WriteNumber("interval", value.Interval);
        writer.WriteEndObject();
    }
}

/// <summary>An enum by its exact name; a wrong one names the choices, as the prefab reader's own enums do.</summary>
internal sealed class NamedEnumJsonConverter<T> : JsonConverter<T>
    where T : struct, Enum
{
    /// <summary>
    /// Compares with the declared names before parsing, which is stricter than Enum.Parse alone:
    /// that would also take digits such as "1" or several names joined by commas. A token that is
    /// not a string leaves text null, which matches no name.
    /// </summary>
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        foreach (var name in Enum.GetNames<T>())
        {
            if (name == text)
            {
                return Enum.Parse<T>(name);
            }
        }

        var choices = string.Join(", ", Enum.GetNames<T>().Select(n => $"\"{n}\""));
        // Shows the wrong text in quotes, or the kind of token when it was not a string, such as
        // Number.
        throw new JsonException($"expected one of {choices}, found {(text is null ? reader.TokenType.ToString() : $"\"{text}\"")}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
}
