using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Platform.Storage;

/// <summary>
/// Finds the source-generated JSON contract of a type among the resolvers given, asked in the order they were added.
/// There is no reflection fallback: a type nobody listed is an error naming the type.
/// </summary>
internal sealed class JsonTypeInfoRegistry
{
    private readonly string _owner;
    private readonly List<JsonSerializerOptions> _sources = new();
    private readonly Dictionary<Type, JsonTypeInfo> _found = new();
    private readonly object _gate = new();

    /// <param name="owner">Who asks, for the error message ("the save file store").</param>
    public JsonTypeInfoRegistry(string owner) => _owner = owner;

    public void Add(IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);

        // A context keeps its own options (naming, number handling); a bare resolver gets default ones.
        var options = resolver is JsonSerializerContext context ? context.Options : new JsonSerializerOptions { TypeInfoResolver = resolver };
        lock (_gate)
        {
            _sources.Add(options);
        }
    }

    public JsonTypeInfo<T> Get<T>()
    {
        lock (_gate)
        {
            if (_found.TryGetValue(typeof(T), out var known))
            {
                return (JsonTypeInfo<T>)known;
            }

            foreach (var options in _sources)
            {
                if (options.TryGetTypeInfo(typeof(T), out var info) && info is JsonTypeInfo<T> typed)
                {
                    _found.Add(typeof(T), typed);
                    return typed;
                }
            }
        }

        throw new InvalidOperationException(
            $"No JSON type info for {DisplayName(typeof(T))} is registered with {_owner}: list the type with [JsonSerializable] " +
            "in a source-generated JsonSerializerContext and add that context with AddJsonTypeInfoResolver.");
    }

    /// <summary>A type as C# writes it: "System.Collections.Generic.List&lt;App.Route&gt;".</summary>
    public static string DisplayName(Type type)
    {
        if (type.IsArray)
        {
            return DisplayName(type.GetElementType()!) + "[" + new string(',', type.GetArrayRank() - 1) + "]";
        }

        if (!type.IsGenericType)
        {
            return (type.FullName ?? type.Name).Replace('+', '.');
        }

        var name = type.GetGenericTypeDefinition().FullName ?? type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        var builder = new StringBuilder(tick < 0 ? name : name[..tick]).Replace('+', '.').Append('<');
        var arguments = type.GetGenericArguments();
        for (var i = 0; i < arguments.Length; i++)
        {
            builder.Append(i == 0 ? string.Empty : ", ").Append(DisplayName(arguments[i]));
        }

        return builder.Append('>').ToString();
    }
}
