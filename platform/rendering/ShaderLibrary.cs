using System.Collections.Concurrent;
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The schemas of the shaders the engine draws with, by name, shared by the whole process like the property ids. The
/// built-in ones are here; a game adds the schema of a shader of its own with <see cref="Register"/> before it makes
/// materials of it. A name without a schema draws as the lit surface, so it declares what that one declares.
/// </summary>
public static class ShaderLibrary
{
    /// <summary>The lit surface's rim: light added where the surface turns away from the viewer.</summary>
    public const string RimColorProperty = "_RimColor";

    /// <summary>How far in from the outline the rim reaches, as 1 − facing: 0 keeps it at the very edge, 1 covers all.</summary>
    public const string RimSizeProperty = "rimSize";

    /// <summary>How softly the rim fades in, on the same scale.</summary>
    public const string RimSmoothProperty = "rimSmooth";

    /// <summary>The lit surface's overall opacity: below 1 it draws transparent, sorted and still lit.</summary>
    public const string MasterAlphaProperty = "_MasterAlpha";

    /// <summary>A colour laid over static scenery by its alpha (a global value stands in for an unset one).</summary>
    public const string StaticOverDrawColorProperty = "_StaticOverDrawColor";

    /// <summary>A chosen light's colour, whose alpha says how far it tints the surface, set per renderer.</summary>
    public const string ModLightColorProperty = "_modLightColor";

    /// <summary>The direction towards that light (w unused).</summary>
    public const string ModLightPosProperty = "_modLightPos";

    /// <summary>The screen colour filter's opacity, kept apart from its colour.</summary>
    public const string AlphaProperty = "_Alpha";

    /// <summary>Light added to the screen colour filter's colour (0 adds none, 1 makes it white).</summary>
    public const string BrightnessProperty = "_Brightness";

    public const string ScreenOverlayShader = "ScreenOverlay";

    /// <summary>A screen overlay whose colour and opacity are set apart, with a brightness.</summary>
    public const string ScreenColorFilterShader = "ScreenOverlay/ColorFilter";

    /// <summary>A screen overlay filled with a texture tinted by its colour.</summary>
    public const string ScreenTextureShader = "ScreenOverlay/Texture";

    private static readonly ConcurrentDictionary<string, ShaderSchema> Schemas = new(StringComparer.Ordinal);

    static ShaderLibrary()
    {
        Lit = new ShaderSchema(
            Material.DefaultShader,
            [
                ShaderProperty.Color(Material.ColorProperty, Color.White),
                ShaderProperty.Texture(Material.MainTextureProperty),
                ShaderProperty.Color(Material.EmissionColorProperty, Color.Black),
                ShaderProperty.Float(Material.EmissionIntensityProperty, 1f),
                ShaderProperty.Float(MasterAlphaProperty, 1f),
                ShaderProperty.Color(RimColorProperty, Color.Clear),
                ShaderProperty.Float(RimSizeProperty, 0.5f),
                ShaderProperty.Float(RimSmoothProperty, 0.1f),
                ShaderProperty.Color(StaticOverDrawColorProperty, Color.Clear),
                ShaderProperty.Color(ModLightColorProperty, Color.Clear),
                ShaderProperty.Vector(ModLightPosProperty, Vector4.Zero),
            ],
            [Material.FlatShadingKeyword, "_EMISSION"]);
        Register(Lit);
        ShaderProperty[] overlay =
        [
            ShaderProperty.Color(Material.ColorProperty, Color.White),
            ShaderProperty.Float(ScreenOverlay.InnerProperty, 0.5f),
            ShaderProperty.Float(ScreenOverlay.OuterProperty, 1f),
            ShaderProperty.Float(ScreenOverlay.VignetteOffsetProperty, 0f),
        ];
        Register(new ShaderSchema(ScreenOverlayShader, overlay, renderQueue: 4000));
        Register(new ShaderSchema(ScreenColorFilterShader, [.. overlay, ShaderProperty.Float(AlphaProperty, 0f), ShaderProperty.Float(BrightnessProperty, 0f)], renderQueue: 4000));
        Register(new ShaderSchema(ScreenTextureShader, [.. overlay, ShaderProperty.Texture(Material.MainTextureProperty)], renderQueue: 4000));
    }

    /// <summary>The lit surface, <see cref="Material.DefaultShader"/>.</summary>
    public static ShaderSchema Lit { get; }

    /// <summary>Adds or replaces the schema of <see cref="ShaderSchema.Name"/>.</summary>
    public static void Register(ShaderSchema schema)
    {
        ArgumentNullException.ThrowIfNull(schema);
        Schemas[schema.Name] = schema;
    }

    /// <summary>The schema of <paramref name="shaderName"/>; the lit surface's for a name without one.</summary>
    public static ShaderSchema Find(string shaderName)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        return Schemas.TryGetValue(shaderName, out var schema) ? schema : Lit;
    }

    public static bool IsRegistered(string shaderName) => Schemas.ContainsKey(shaderName);

    internal static Vector4 DefaultOf(ShaderSchema schema, string name)
        => schema.TryGetProperty(name, out var property) ? property.Default : Vector4.Zero;
}
