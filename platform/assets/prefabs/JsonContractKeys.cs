using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Platform.Assets;

/// <summary>
/// Finds a key that a source-generated contract does not know, in an object read from a hand-written file and in the
/// objects and lists within it: the contract's own reading lets unknown keys pass, a misspelt key should not.
/// </summary>
internal static class JsonContractKeys
{
    /// <summary>The first unknown key: where it sits (".a.b[2]" below <paramref name="node"/>), its offset and the message; none when all are known.</summary>
    public static (string At, int Offset, string Problem)? FindUnknown(PrefabJsonNode node, JsonTypeInfo info, string at = "")
    {
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when node.Kind == PrefabJsonKind.Object:
                var comparison = info.Options.PropertyNameCaseInsensitive ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
                foreach (var p in node.Properties)
                {
                    var property = info.Properties.FirstOrDefault(x => string.Equals(x.Name, p.Name, comparison));
                    if (property is null)
                    {
                        if (info.Properties.Any(x => x.IsExtensionData))
                        {
                            continue;
                        }

                        var names = info.Properties.Select(x => x.Name).ToArray();
                        return (at, p.Offset, $"{info.Type.Name} has no key \"{p.Name}\"{PrefabNames.Among("its keys", p.Name, names)}");
                    }

                    if (TryInfo(info.Options, property.PropertyType) is { } inner && FindUnknown(p.Value, inner, $"{at}.{p.Name}") is { } found)
                    {
                        return found;
                    }
                }

                break;
            case JsonTypeInfoKind.Enumerable when node.Kind == PrefabJsonKind.Array && info.ElementType is { } element:
                if (TryInfo(info.Options, element) is { } itemInfo)
                {
                    for (var i = 0; i < node.Items.Count; i++)
                    {
                        if (FindUnknown(node.Items[i], itemInfo, $"{at}[{i}]") is { } found)
                        {
                            return found;
                        }
                    }
                }

                break;
        }

        return null;
    }

    // A nullable value is checked as the value it holds.
    private static JsonTypeInfo? TryInfo(JsonSerializerOptions options, Type type)
        => options.TryGetTypeInfo(Nullable.GetUnderlyingType(type) ?? type, out var info) ? info : null;
}
