using Platform.Rendering;

namespace Platform.Assets;

/// <summary>
/// Materials as prefab files write them, in place or in a material file of their own: the same keys either way.
/// </summary>
internal static class PrefabMaterials
{
    /// <summary>Where the emissive colour is kept; the lit shader adds it after lighting.</summary>
    public const string EmissionColorProperty = "_EmissionColor";

    /// <summary>How strongly the emissive colour shines (1 by default).</summary>
    public const string EmissionIntensityProperty = Material.EmissionIntensityProperty;

    /// <summary>The keyword that says the material glows.</summary>
    public const string EmissionKeyword = "_EMISSION";

    private static readonly Dictionary<string, PrefabFieldDefinition> Fields = Describe();

    /// <summary>A new material from <paramref name="node"/>, named <paramref name="defaultName"/> unless it names itself.</summary>
    public static Material Read(PrefabJsonNode node, PrefabReader reader, string defaultName)
        => PrefabRecords.ReadInto(node, reader, Fields, new Material { Name = defaultName }, "a material");

    private static Dictionary<string, PrefabFieldDefinition> Describe()
    {
        var fields = new PrefabFields<Material>()
            .String("name", static (m, v) => m.Name = v ?? string.Empty)
            .String("shader", static (m, v) => m.ShaderName = v!)
            .Color("color", static (m, v) => m.Color = v)
            .Color("emission", static (m, v) =>
            {
                m.SetColor(EmissionColorProperty, v);
                m.EnableKeyword(EmissionKeyword);
                if (!m.HasProperty(EmissionIntensityProperty))
                {
                    m.SetFloat(EmissionIntensityProperty, 1f);
                }
            })
            .Float("emissionIntensity", static (m, v) => m.SetFloat(EmissionIntensityProperty, v >= 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "An emission intensity is zero or more.")))
            .Field("texture", PrefabValue.TextureAddress, static (m, v) => m.Texture = v)
            .Field("keywords", PrefabValue.ArrayOf(PrefabValue.String), static (m, v) =>
            {
                foreach (var keyword in v)
                {
                    m.EnableKeyword(keyword!);
                }
            })
            .Bool("transparent", static (m, v) => m.RenderQueue = v ? Math.Max(m.RenderQueue, Material.TransparentQueue) : Math.Min(m.RenderQueue, Material.GeometryQueue))
            .Int("renderQueue", static (m, v) => m.RenderQueue = v);
        return new Dictionary<string, PrefabFieldDefinition>(fields.Definitions, StringComparer.Ordinal);
    }

    /// <summary>A texture by address; the file must be there, the backend reads it when it draws.</summary>
    internal sealed class TextureAddressValue : PrefabValue<string?>
    {
        public override string Expected => "the address of a texture";

        internal override PrefabSlot<string?> Read(PrefabJsonNode node, PrefabReader reader)
        {
            if (node.Kind == PrefabJsonKind.Null)
            {
                return new ConstantSlot<string?>(null);
            }

            var address = PrefabValue.ReadText(node, reader, Expected);
            bool exists;
            try
            {
                exists = reader.Library.Assets.Exists(address);
            }
            catch (ArgumentException e)
            {
                throw reader.Error(node, PrefabNames.Reason(e), e);
            }

            return exists ? new ConstantSlot<string?>(address) : throw reader.Error(node, $"there is no texture '{address}' in the content folder");
        }
    }
}
