using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>The one directional light the developer check scenes stand under.</summary>
public static class CheckLight
{
    /// <summary>A light named <paramref name="name"/> shining along <paramref name="direction"/> (normalised here).</summary>
    public static Light Create(SceneBuildContext context, string name, Vector3 direction, Color color, float intensity)
    {
        ArgumentNullException.ThrowIfNull(context);
        var holder = context.CreateObject(name);
        holder.Transform.Forward = Vector3.Normalize(direction);
        var light = holder.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        return light;
    }
}
