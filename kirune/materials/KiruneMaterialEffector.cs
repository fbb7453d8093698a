using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;

namespace Tolvane.Kirunes.MaterialEffectors;

/// <summary>
/// Drives the material changers of one character or object together: every renderer gets the same tween or write,
/// each from its own current values. Changers without a renderer are dropped once, when it wakes; destroyed ones are
/// passed over. Its destruction gives every renderer back its own materials.
/// </summary>
public sealed class KiruneMaterialEffector : Behaviour, IKiruneMaterialEffector, IPrefabComponent<KiruneMaterialEffector>
{
    private KiruneMaterialPropertyChanger?[]? _targetMaterialPropertyChangers = [];
    private bool _isInitialized;

    /// <summary>The changers driven together; set before the effector wakes (or its first use).</summary>
    public KiruneMaterialPropertyChanger?[]? TargetMaterialPropertyChangers
    {
        get => _targetMaterialPropertyChangers;
        set => _targetMaterialPropertyChangers = value;
    }

    /// <summary>Kept with the authored data; nothing reads it.</summary>
    public bool IsOnce { get; set; }

    public static void DescribePrefabFields(PrefabFields<KiruneMaterialEffector> fields) => fields
        .References<KiruneMaterialPropertyChanger>("targetMaterialPropertyChangers", static (c, v) => c._targetMaterialPropertyChangers = v)
        .Bool("isOnce", static (c, v) => c.IsOnce = v);

    public ValueTask ChangePropertyValueTo(MaterialPropertyKeyValuePair keyValuePair, double durationSecond)
        => ChangePropertiesValueTo([keyValuePair], durationSecond);

    /// <summary>
    /// Tweens the values on every changer at once and completes when all have finished; a new call stops the tweens of
    /// the one before on every changer, which then completes.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    public async ValueTask ChangePropertiesValueTo(MaterialPropertyKeyValuePair[] keyValuePairs, double durationSecond)
    {
        ArgumentNullException.ThrowIfNull(keyValuePairs);
        RemoveInvalidChanger();
        var changers = _targetMaterialPropertyChangers ?? [];
        ValueTask[]? running = null;
        var count = 0;
        foreach (var changer in changers)
        {
            if (!changer.IsAlive())
            {
                continue;
            }

            var tween = changer.ApplyMaterialProperty(keyValuePairs, durationSecond);
            if (!tween.IsCompletedSuccessfully)
            {
                running ??= new ValueTask[changers.Length];
                running[count++] = tween;
            }
        }

        Exception? failure = null;
        for (var i = 0; i < count; i++)
        {
            try
            {
                await running![i];
            }
            catch (Exception e)
            {
                failure ??= e;
            }
        }

        if (failure is not null)
        {
            throw failure;
        }
    }

    /// <summary>Writes the interpolation of the two sets at <paramref name="level"/> (clamped to 0 to 1) to every changer, at once.</summary>
    public void OverwriteMaterialPropertiesBy(MaterialPropertyKeyValuePair[] startKeyValuePairs, MaterialPropertyKeyValuePair[] endKeyValuePairs, float level)
    {
        ArgumentNullException.ThrowIfNull(startKeyValuePairs);
        ArgumentNullException.ThrowIfNull(endKeyValuePairs);
        RemoveInvalidChanger();
        foreach (var changer in _targetMaterialPropertyChangers ?? [])
        {
            if (changer.IsAlive())
            {
                changer.OverWriteMaterialPropertyBy(startKeyValuePairs, endKeyValuePairs, level);
            }
        }
    }

    /// <summary>Writes the values to every changer, at once.</summary>
    public void ForceOverwriteMaterialPropertiesBy(MaterialPropertyKeyValuePair[] startKeyValuePairs)
    {
        ArgumentNullException.ThrowIfNull(startKeyValuePairs);
        RemoveInvalidChanger();
        foreach (var changer in _targetMaterialPropertyChangers ?? [])
        {
            if (changer.IsAlive())
            {
                changer.ForceOverWriteMaterialPropertyBy(startKeyValuePairs);
            }
        }
    }

    /// <summary>Every material copy of every changer, in changer order, made first where needed.</summary>
    public Material[] GetMaterials()
    {
        RemoveInvalidChanger();
        var materials = new List<Material>();
        foreach (var changer in _targetMaterialPropertyChangers ?? [])
        {
            if (changer.IsAlive() && changer.GetMaterial() is { } copies)
            {
                materials.AddRange(copies);
            }
        }

        return [.. materials];
    }

    /// <summary>The changers' renderers, in changer order.</summary>
    public MeshRenderer[] GetRenderer()
    {
        RemoveInvalidChanger();
        var renderers = new List<MeshRenderer>();
        foreach (var changer in _targetMaterialPropertyChangers ?? [])
        {
            if (changer.IsAlive() && changer.GetRenderer() is { } renderer)
            {
                renderers.Add(renderer);
            }
        }

        return [.. renderers];
    }

    /// <summary>Asks every changer to reset, which changes no material value.</summary>
    public void ResetMaterialChanger()
    {
        RemoveInvalidChanger();
        foreach (var changer in _targetMaterialPropertyChangers ?? [])
        {
            if (changer.IsAlive())
            {
                changer.ResetMaterialProperty();
            }
        }
    }

    /// <summary>Once: keeps, in order, the changers that exist and have a renderer.</summary>
    public void RemoveInvalidChanger()
    {
        if (_isInitialized || _targetMaterialPropertyChangers is not { } changers)
        {
            return;
        }

        _targetMaterialPropertyChangers = [.. changers.Where(static c => c.IsAlive() && c.HasRenderer)];
        _isInitialized = true;
    }

    /// <summary>For authoring: a changer on every renderer of the object and below it (inactive ones too), driven by this effector.</summary>
    public void AttachAndInitPropertyChangerTo()
    {
        var renderers = new List<MeshRenderer>();
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        var changers = new KiruneMaterialPropertyChanger?[renderers.Count];
        for (var i = 0; i < changers.Length; i++)
        {
            var owner = renderers[i].GameObject;
            var changer = owner.GetComponent<KiruneMaterialPropertyChanger>() ?? owner.AddComponent<KiruneMaterialPropertyChanger>();
            changer.ResisterRenderers();
            changers[i] = changer;
        }

        _targetMaterialPropertyChangers = changers;
        _isInitialized = false;
    }

    protected override void Awake() => RemoveInvalidChanger();

    protected override void OnDestroy()
    {
        foreach (var changer in _targetMaterialPropertyChangers ?? [])
        {
            changer?.Dispose();
        }
    }
}
