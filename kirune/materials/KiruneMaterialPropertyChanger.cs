using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Video;

namespace Tolvane.Kirunes.MaterialEffectors;

/// <summary>
/// Changes the material properties of one renderer, on its own copies of the renderer's materials: tweens from the
/// values shown now to target values, stepped in the fixed-update phase in scaled time, and writes at once. It
/// remembers what it wrote last, so a write of the same values costs no material call, unless someone else wrote
/// those materials since.
/// </summary>
public sealed partial class KiruneMaterialPropertyChanger : Behaviour, IPrefabComponent<KiruneMaterialPropertyChanger>
{
    private readonly List<int> _initializedPropertyIds = new();
    private KiruneRendererManager? _rendererManager;
    private CancellationTokenSource _applyColorLoopCts = new();
    private bool _isInitializing;
    // Records kept per number of key values, so writers of different sizes taking turns (a rim track of three and a
    // fader of one, every frame) neither throw each other's records away nor allocate.
    private const int KeptRecordLengths = 8;

    private readonly ApplyPropertyValue[]?[] _recordsByLength = new ApplyPropertyValue[]?[KeptRecordLengths];
    private ApplyPropertyValue[] _applyed = [];
    private (int Generation, long Versions) _appliedStamp = (-1, -1);
    private MaterialPropertyKeyValuePair[] _lerped = [];

    /// <summary>
    /// The renderer whose materials it changes; by default the one on its own object. Setting it starts a new manager
    /// of that renderer's materials.
    /// </summary>
    public MeshRenderer? TargetRenderer
    {
        get => RendererManager.GetRenderer();
        set => _rendererManager = new KiruneRendererManager(value);
    }

    /// <summary>The manager of the renderer's material copies.</summary>
    public KiruneRendererManager RendererManager => _rendererManager ??= new KiruneRendererManager(IsDestroyed ? null : GetComponent<MeshRenderer>());

    public bool HasRenderer => RendererManager.HasRenderer;

    /// <summary>True while the newest tween without a caller token runs.</summary>
    public bool IsApplyingUntokened => _isInitializing;

    public static void DescribePrefabFields(PrefabFields<KiruneMaterialPropertyChanger> fields) => fields
        .Reference<MeshRenderer>("renderer", static (c, v) => c.TargetRenderer = v);

    /// <summary>Makes the renderer's material copies now rather than at first use.</summary>
    public void Initialize()
    {
        if (HasRenderer && !RendererManager.HasPreparation)
        {
            RendererManager.Preparation();
        }
    }

    /// <summary>The renderer's material copies, made first when needed; none without a renderer.</summary>
    public Material[]? GetMaterial()
    {
        if (!HasRenderer)
        {
            return null;
        }

        Initialize();
        return RendererManager.SwapMaterials;
    }

    public MeshRenderer? GetRenderer() => RendererManager.GetRenderer();

    /// <summary>Whether the initial value of that pair's property has been aligned across the copies.</summary>
    public bool IsInitialisedProperty(MaterialPropertyKeyValuePair keyValuePair) => _initializedPropertyIds.Contains(keyValuePair.PropertyId);

    /// <summary>
    /// Aligns the copies on first use of a property: the first material's value is written to every copy that
    /// declares the property.
    /// </summary>
    public void FetchInitialProperty(MaterialPropertyKeyValuePair keyValuePair)
    {
        _initializedPropertyIds.Add(keyValuePair.PropertyId);
        var manager = RendererManager;
        var id = keyValuePair.PropertyId;
        switch (keyValuePair.KeyType)
        {
            case MaterialPropertyKeyValuePair.ShaderKeyType.Float:
                manager.SetFloat(id, manager.GetFloatBySharedMaterial(id));
                break;
            case MaterialPropertyKeyValuePair.ShaderKeyType.Color:
                var c = manager.GetColorBySharedMaterial(id);
                manager.SetColor(id, new Color(c.X, c.Y, c.Z, c.W));
                break;
            case MaterialPropertyKeyValuePair.ShaderKeyType.Vector:
                manager.SetVector(id, manager.GetVectorBySharedMaterial(id));
                break;
            default:
                throw UnknownKeyType(keyValuePair);
        }
    }

    /// <summary>The values the first copy holds now for each pair's property; zeros where its shader lacks one.</summary>
    public MaterialPropertyKeyValuePair[] GetCurrentMaterialProperty(MaterialPropertyKeyValuePair[] keyValues)
    {
        ArgumentNullException.ThrowIfNull(keyValues);
        var manager = RendererManager;
        var current = new MaterialPropertyKeyValuePair[keyValues.Length];
        for (var i = 0; i < keyValues.Length; i++)
        {
            var pair = keyValues[i];
            var value = pair.KeyType switch
            {
                MaterialPropertyKeyValuePair.ShaderKeyType.Vector or MaterialPropertyKeyValuePair.ShaderKeyType.Color => manager.GetVector(pair.PropertyId, 0),
                MaterialPropertyKeyValuePair.ShaderKeyType.Float => new System.Numerics.Vector4(manager.GetFloat(pair.PropertyId, 0), 0f, 0f, 0f),
                _ => throw UnknownKeyType(pair),
            };
            current[i] = new MaterialPropertyKeyValuePair(pair.PropertyId, pair.KeyType, value);
        }

        return current;
    }

    /// <summary>Writes the values at once.</summary>
    public void ForceOverWriteMaterialPropertyBy(MaterialPropertyKeyValuePair[] keyValues) => ApplyTo(RendererManager, keyValues);

    /// <summary>Writes the interpolation from <paramref name="startKeyValues"/> to <paramref name="endKeyValues"/> at <paramref name="level"/>, at once.</summary>
    public void OverWriteMaterialPropertyBy(MaterialPropertyKeyValuePair[] startKeyValues, MaterialPropertyKeyValuePair[] endKeyValues, float level)
    {
        ArgumentNullException.ThrowIfNull(startKeyValues);
        ArgumentNullException.ThrowIfNull(endKeyValues);
        if (_lerped.Length != startKeyValues.Length)
        {
            _lerped = new MaterialPropertyKeyValuePair[startKeyValues.Length];
        }

        MaterialPropertyKeyValuePairExtensions.LerpInto(startKeyValues, endKeyValues, level, _lerped);
        ApplyTo(RendererManager, _lerped, exact: level >= 1f);
    }

    /// <summary>
    /// Writes <paramref name="keyValues"/> unless every value equals what this changer wrote last and nobody has
    /// written the materials since; when anything differs, all of them are written, in order.
    /// </summary>
    public void ApplyTo(KiruneRendererManager ownRendererManager, ReadOnlySpan<MaterialPropertyKeyValuePair> keyValues)
        => ApplyTo(ownRendererManager, keyValues, exact: false);

    // The end of a tween compares exactly, so that a last step within the tolerance of the one before still lands.
    private void ApplyTo(KiruneRendererManager ownRendererManager, ReadOnlySpan<MaterialPropertyKeyValuePair> keyValues, bool exact)
    {
        ArgumentNullException.ThrowIfNull(ownRendererManager);
        if (_applyed.Length != keyValues.Length)
        {
            _applyed = keyValues.Length < KeptRecordLengths
                ? _recordsByLength[keyValues.Length] ??= new ApplyPropertyValue[keyValues.Length]
                : new ApplyPropertyValue[keyValues.Length];
        }

        var changed = false;
        for (var i = 0; i < keyValues.Length; i++)
        {
            changed |= _applyed[i].TryUpdate(keyValues[i].PropertyId, keyValues[i].MergedValue, exact);
        }

        // A write by anyone else since (an initial fetch, another changer, game code) makes the records stale.
        if (!changed && ownRendererManager.WriteStamp == _appliedStamp)
        {
            return;
        }

        for (var i = 0; i < keyValues.Length; i++)
        {
            var (id, value) = _applyed[i].ToProperty();
            switch (keyValues[i].KeyType)
            {
                case MaterialPropertyKeyValuePair.ShaderKeyType.Vector:
                    ownRendererManager.SetVector(id, value);
                    break;
                case MaterialPropertyKeyValuePair.ShaderKeyType.Color:
                    ownRendererManager.SetColor(id, new Color(value.X, value.Y, value.Z, value.W));
                    break;
                case MaterialPropertyKeyValuePair.ShaderKeyType.Float:
                    ownRendererManager.SetFloat(id, value.X);
                    break;
                default:
                    throw UnknownKeyType(keyValues[i]);
            }
        }

        _appliedStamp = ownRendererManager.WriteStamp;
    }

    /// <summary>Stops the running tween without a caller token, where it stands.</summary>
    public void EndApplyPropertyLoop()
    {
        if (!_isInitializing)
        {
            return;
        }

        _applyColorLoopCts.Cancel();
        _applyColorLoopCts.Dispose();
        _applyColorLoopCts = new CancellationTokenSource();
    }

    /// <summary>Sets a texture property of the copies: the texture at <paramref name="address"/>, or the shared black one for none.</summary>
    public void OverwriteTexture(int propertyId, string? address)
    {
        if (address is null)
        {
            RendererManager.DeleteTexture(propertyId);
        }
        else
        {
            RendererManager.SetTexture(propertyId, address);
        }
    }

    /// <summary>Sets a texture property of the copies to a texture made at run time, or the shared black one for none.</summary>
    public void OverwriteTexture(int propertyId, Texture? texture)
    {
        if (texture is null)
        {
            RendererManager.DeleteTexture(propertyId);
        }
        else
        {
            RendererManager.SetTexture(propertyId, texture);
        }
    }

    /// <summary>Switches the renderer on or off; without one it says so and changes nothing.</summary>
    public void SetRendererActive(bool isActivate)
    {
        if (!HasRenderer)
        {
            Engine.Console.Log("MaterialChanger : Renderer is null");
            return;
        }

        RendererManager.ChangeRendererEnabledTo(isActivate);
    }

    /// <summary>Resets nothing: the materials keep the values last written.</summary>
    public void ResetMaterialProperty() => RendererManager.ResetMaterialProperties();

    /// <summary>Takes the renderer on its own object, unless a prepared manager is already in use.</summary>
    public void ResisterRenderers()
    {
        if (_rendererManager is { HasPreparation: true })
        {
            return;
        }

        _rendererManager = new KiruneRendererManager(GetComponent<MeshRenderer>());
    }

    /// <summary>Gives the renderer back its own materials and forgets the copies.</summary>
    public void Dispose() => _rendererManager?.Destroy();

    public static void DisposeKeys(MaterialPropertyKeyValuePair[] keyValuePairs)
    {
        ArgumentNullException.ThrowIfNull(keyValuePairs);
        for (var i = 0; i < keyValuePairs.Length; i++)
        {
            keyValuePairs[i].Dispose();
        }
    }

    protected override void OnDestroy()
    {
        _applyColorLoopCts.Cancel();
        _applyColorLoopCts.Dispose();
    }

    private static ArgumentOutOfRangeException UnknownKeyType(MaterialPropertyKeyValuePair pair)
        => new(nameof(MaterialPropertyKeyValuePair.KeyType), pair.KeyType, $"{pair} has no key type of Float, Color or Vector.");
}
