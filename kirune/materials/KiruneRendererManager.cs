using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Video;

namespace Tolvane.Kirunes.MaterialEffectors;

/// <summary>
/// Owns the materials of one renderer: at first use it gives the renderer its own copies of its materials, slot for
/// slot, so that no change reaches the shared ones, and then reads and writes properties on those copies. A write
/// goes to every copy whose shader declares the property; the others are passed over.
/// </summary>
public sealed class KiruneRendererManager
{
    private readonly MeshRenderer? _renderer;
    private Material[] _referenceMaterials = [];
    private bool _prepared;
    private int _generation;

    public KiruneRendererManager(MeshRenderer? renderer) => _renderer = renderer;

    /// <summary>True while the renderer is set and not destroyed.</summary>
    public bool HasRenderer => _renderer.IsAlive();

    /// <summary>True once the copies are made, until <see cref="Dispose"/>.</summary>
    public bool HasPreparation => SwapMaterials is not null && _prepared;

    /// <summary>The renderer's own copies, in slot order; none until prepared.</summary>
    public Material[]? SwapMaterials { get; set; }

    /// <summary>The renderer's materials as they were found when the copies were made.</summary>
    public IReadOnlyList<Material> ReferenceMaterials => _referenceMaterials;

    /// <summary>Changes whenever a copy changes, by anyone, or the copies are made anew.</summary>
    internal (int Generation, long Versions) WriteStamp
    {
        get
        {
            long versions = 0;
            foreach (var material in SwapMaterials ?? [])
            {
                versions += material.Version;
            }

            return (_generation, versions);
        }
    }

    public MeshRenderer? GetRenderer() => _renderer;

    /// <summary>Makes the copies and gives them to the renderer; nothing without a renderer.</summary>
    public void Preparation()
    {
        if (!HasRenderer)
        {
            return;
        }

        _referenceMaterials = [.. _renderer!.SharedMaterials];
        SwapMaterials = CreateTempMaterial();
        _renderer.Materials = SwapMaterials;
        _prepared = true;
        _generation++;
    }

    /// <summary>A copy of each of the renderer's materials (shader, values and keywords), in slot order.</summary>
    public Material[] CreateTempMaterial()
    {
        if (!HasRenderer)
        {
            return [];
        }

        var shared = _renderer!.SharedMaterials;
        var copies = new Material[shared.Count];
        for (var i = 0; i < copies.Length; i++)
        {
            copies[i] = new Material(shared[i]);
        }

        return copies;
    }

    public void SetFloat(int propertyId, float value)
    {
        foreach (var material in Declaring(propertyId))
        {
            material.SetFloat(propertyId, value);
        }
    }

    public void SetColor(int propertyId, Color value)
    {
        foreach (var material in Declaring(propertyId))
        {
            material.SetColor(propertyId, value);
        }
    }

    public void SetVector(int propertyId, Vector4 value)
    {
        foreach (var material in Declaring(propertyId))
        {
            material.SetVector(propertyId, value);
        }
    }

    /// <summary>A texture of the content folder by address.</summary>
    public void SetTexture(int propertyId, string? address)
    {
        foreach (var material in Declaring(propertyId))
        {
            material.SetTexture(propertyId, address);
        }
    }

    /// <summary>A texture made at run time.</summary>
    public void SetTexture(int propertyId, Texture? texture)
    {
        foreach (var material in Declaring(propertyId))
        {
            material.SetTexture(propertyId, texture);
        }
    }

    /// <summary>Clears the texture: the engine's one shared black texture takes its place.</summary>
    public void DeleteTexture(int propertyId)
    {
        if (HasRenderer)
        {
            SetTexture(propertyId, _renderer!.Engine.Textures.Black);
        }
    }

    /// <summary>The value in copy <paramref name="materialIndex"/>; 0 when that copy's shader lacks the property.</summary>
    public float GetFloat(int propertyId, int materialIndex) => GetVector(propertyId, materialIndex).X;

    public Color GetColor(int propertyId, int materialIndex)
    {
        var v = GetVector(propertyId, materialIndex);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Vector4 GetVector(int propertyId, int materialIndex)
    {
        var copies = Prepared();
        var material = copies[materialIndex];
        return material.HasProperty(propertyId) ? material.GetVector(propertyId) : Vector4.Zero;
    }

    /// <summary>The value in the first material the renderer uses now; -1 when its shader lacks the property.</summary>
    public float GetFloatBySharedMaterial(int propertyId)
        => FirstMaterial() is { } material && material.HasProperty(propertyId) ? material.GetFloat(propertyId) : -1f;

    /// <summary>The colour in the first material the renderer uses now, as four floats; zero when its shader lacks it.</summary>
    public Vector4 GetColorBySharedMaterial(int propertyId) => GetVectorBySharedMaterial(propertyId);

    public Vector4 GetVectorBySharedMaterial(int propertyId)
        => FirstMaterial() is { } material && material.HasProperty(propertyId) ? material.GetVector(propertyId) : Vector4.Zero;

    public void ChangeRendererEnabledTo(bool isEnabled)
    {
        if (HasRenderer)
        {
            _renderer!.Enabled = isEnabled;
        }
    }

    /// <summary>Resets nothing: the materials keep the values last written.</summary>
    public void ResetMaterialProperties()
    {
    }

    public void Destroy() => Dispose();

    /// <summary>
    /// Gives the renderer back the materials it had in the slots that still hold this manager's copies, and forgets the
    /// copies. A manager that never prepared leaves the renderer alone: its materials are shared, not its own.
    /// </summary>
    public void Dispose()
    {
        if (_prepared && SwapMaterials is { } copies && HasRenderer)
        {
            var slots = _renderer!.SharedMaterials;
            if (slots.Count == copies.Length && slots.Count == _referenceMaterials.Length)
            {
                var restored = new Material[slots.Count];
                var any = false;
                for (var i = 0; i < restored.Length; i++)
                {
                    var own = ReferenceEquals(slots[i], copies[i]);
                    restored[i] = own ? _referenceMaterials[i] : slots[i];
                    any |= own;
                }

                if (any)
                {
                    _renderer.SharedMaterials = restored;
                }
            }
        }

        _prepared = false;
        SwapMaterials = null;
        _referenceMaterials = [];
    }

    private Material[] Prepared()
    {
        if (!HasPreparation)
        {
            Preparation();
        }

        return SwapMaterials ?? [];
    }

    private Material? FirstMaterial() => HasRenderer ? _renderer!.SharedMaterial : null;

    private DeclaringMaterials Declaring(int propertyId) => new(Prepared(), propertyId);

    // The copies whose shader declares the property, without an allocation per write.
    private readonly struct DeclaringMaterials(Material[] materials, int propertyId)
    {
        public Enumerator GetEnumerator() => new(materials, propertyId);

        public struct Enumerator(Material[] materials, int propertyId)
        {
            private int _index = -1;

            public readonly Material Current => materials[_index];

            public bool MoveNext()
            {
                while (++_index < materials.Length)
                {
                    if (materials[_index].HasProperty(propertyId))
                    {
                        return true;
                    }
                }

                return false;
            }
        }
    }
}
