using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using App.Utilities.AddressableExtensions;
using Platform.Assets;
using Platform.Rendering;

namespace App.Graphics;

/// <summary>
/// The designer's graphics asset: one record per device kind, the shaders warmed up at start-up, and the table of
/// variant collections the warm-up loads. One instance exists, bound by <see cref="GraphicDatabaseInstaller"/>.
/// </summary>
public sealed class GraphicDatabase
{
    /// <summary>Where the authored asset lives in the content.</summary>
    public const string Address = "graphics/GraphicDatabase";

    private static readonly ConditionalWeakTable<AssetDatabase, object> Registered = new();

    private ComponentReference<VariantCollectionTable>? _variantCollectionPrefab;

    [JsonConstructor]
    public GraphicDatabase(
        bool useCustomGraphicTarget,
        TargetDeviceType customGraphicTarget,
        IReadOnlyList<GraphicSettingByDeviceType> graphicSettings,
        IReadOnlyList<string> runtimeShaders,
        IReadOnlyList<string> defaultShaders,
        string loadVariantPath,
        string variantCollectionPrefabAddress)
    {
        ArgumentNullException.ThrowIfNull(graphicSettings);
        ArgumentNullException.ThrowIfNull(runtimeShaders);
        ArgumentNullException.ThrowIfNull(defaultShaders);
        ArgumentNullException.ThrowIfNull(loadVariantPath);
        ArgumentNullException.ThrowIfNull(variantCollectionPrefabAddress);
        UseCustomGraphicTarget = useCustomGraphicTarget;
        CustomGraphicTarget = customGraphicTarget;
        GraphicSettings = [.. graphicSettings];
        RuntimeShaders = [.. runtimeShaders];
        DefaultShaders = [.. defaultShaders];
        LoadVariantPath = loadVariantPath;
        VariantCollectionPrefabAddress = variantCollectionPrefabAddress;
    }

    /// <summary>A switch of the authoring tools; the game never reads it.</summary>
    public bool UseCustomGraphicTarget { get; }

    /// <summary>The device kind the authoring tools chose; the game never reads it.</summary>
    public TargetDeviceType CustomGraphicTarget { get; }

    /// <summary>The records, one per device kind.</summary>
    [JsonPropertyName("graphicSettingByDeviceType")]
    public IReadOnlyList<GraphicSettingByDeviceType> GraphicSettings { get; }

    /// <summary>Shaders warmed up at start-up.</summary>
    public IReadOnlyList<string> RuntimeShaders { get; }

    /// <summary>Shaders warmed up after the runtime shaders.</summary>
    public IReadOnlyList<string> DefaultShaders { get; }

    /// <summary>The folder of generated variant collections of the authoring tools; the game never reads it.</summary>
    public string LoadVariantPath { get; }

    /// <summary>The content address of the variant collection table.</summary>
    [JsonPropertyName("variantCollectionPrefab")]
    public string VariantCollectionPrefabAddress { get; }

    /// <summary>The table of shader variant collections the warm-up loads.</summary>
    [JsonIgnore]
    public ComponentReference<VariantCollectionTable> VariantCollectionPrefab
        => _variantCollectionPrefab ??= new ComponentReference<VariantCollectionTable>(VariantCollectionTable.TemplateFor(VariantCollectionPrefabAddress));

    /// <summary>Loads and checks the authored database.</summary>
    /// <exception cref="AssetFormatException">The file cannot be read, or holds a record or shader the game cannot use.</exception>
    public static GraphicDatabase Load(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        RegisterContracts(assets);
        GraphicDatabase database;
        using (var handle = assets.Load<GraphicDatabase>(Address))
        {
            database = handle.Asset;
        }

        var problem = database.FindProblem();
        if (problem is not null)
        {
            throw new AssetFormatException(Address, ShownFile(assets, Address), problem);
        }

        return database;
    }

    /// <summary>The first record in list order for <paramref name="deviceType"/>, or none.</summary>
    public GraphicSettingByDeviceType? TryLoadGraphicSettingBy(TargetDeviceType deviceType)
    {
        foreach (var setting in GraphicSettings)
        {
            if (setting.DeviceType == deviceType)
            {
                return setting;
            }
        }

        return null;
    }

    /// <summary>A new list of the runtime shaders followed by the default shaders, in their authored order.</summary>
    public List<string> RuntimeLoadTargetShaders() => [.. RuntimeShaders, .. DefaultShaders];

    /// <summary>Why the database cannot be used, naming the entry, or null.</summary>
    public string? FindProblem()
    {
        foreach (var setting in GraphicSettings)
        {
            if (setting.FindProblem() is { } problem)
            {
                return problem;
            }
        }

        foreach (var shader in RuntimeLoadTargetShaders())
        {
            if (!ShaderPrograms.Exists(shader))
            {
                return $"the shader '{shader}' is not one of the renderer's programs ({string.Join(", ", ShaderPrograms.All)})";
            }
        }

        return null;
    }

    internal static void RegisterContracts(AssetDatabase assets)
    {
        lock (Registered)
        {
            if (!Registered.TryGetValue(assets, out _))
            {
                assets.AddJsonTypeInfoResolver(GraphicsJsonContext.Default);
                Registered.Add(assets, Registered);
            }
        }
    }

    internal static string ShownFile(AssetDatabase assets, string address)
        => Path.GetFileName(Path.TrimEndingDirectorySeparator(assets.ContentRoot)) + "/" + address + ".json";
}
