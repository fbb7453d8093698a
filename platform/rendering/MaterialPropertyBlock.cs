/*
 * Typed access to one MaterialValues store, in which floats, colours and vectors share a
 * four-float table and textures sit apart. Setters pack into that form and getters unpack it, so a
 * float and a colour under one name overwrite each other. MeshRenderer copies the store, so later
 * edits need another SetPropertyBlock call.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Values that one renderer draws with in place of its shared material's, without changing the material.
/// A renderer copies the block when it is given one.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal MaterialValues Values { get; } = new();

    public bool IsEmpty => Values.IsEmpty;

    public void Clear() => Values.Clear();

    /// <summary>
    /// Replaces all four components: 2 written over a colour leaves (2, 0, 0, 0).
    /// </summary>
    public void SetFloat(string name, float value) => Values.SetVector(name, new Vector4(value, 0f, 0f, 0f));

    public void SetColor(string name, Color value) => Values.SetVector(name, MaterialValues.ToVector(value));

    public void SetVector(string name, Vector4 value) => Values.SetVector(name, value);

    public void SetTexture(string name, string? address) => Values.SetTexture(name, address);

    public bool HasProperty(string name) => Values.Has(name);

    public float GetFloat(string name) => Values.TryGetVector(name, out var v) ? v.X : 0f;

    public Color GetColor(string name) => Values.TryGetVector(name, out var v) ? MaterialValues.ToColor(v) : Color.Clear;

    public Vector4 GetVector(string name) => Values.TryGetVector(name, out var v) ? v : Vector4.Zero;

    /// <summary>
    /// Null also comes back for a name stored with a null address; TryGetTexture tells the two
    /// apart.
    /// </summary>
    public string? GetTexture(string name) => Values.TryGetTexture(name, out var address) ? address : null;

    public bool TryGetColor(string name, out Color value)
    {
        var found = Values.TryGetVector(name, out var v);
        // On a miss v is zero, so all four channels are 0.
        value = MaterialValues.ToColor(v);
        return found;
    }

    public bool TryGetTexture(string name, out string? address) => Values.TryGetTexture(name, out address);
}
