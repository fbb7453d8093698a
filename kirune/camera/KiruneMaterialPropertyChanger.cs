/*
 * Moves a set of named material values on one renderer towards given targets, over time or in one
 * step. ApplyMaterialProperty takes the material, records where each value stands, then waits for
 * successive update frames and raises a rate from 0 to 1. Each step goes through Set, the single
 * place that writes to the material. The renderer can also be switched on and off on its own,
 * without touching a running tween.
 */
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace Tolvane.Kirunes;

/// <summary>
/// Owns one renderer and tweens values of its own material: from where they stand to the given ones, one step per
/// update in scaled time, or at once for a duration of 0 or less. A cancelled tween stops where it stands, quietly.
/// </summary>
public sealed class KiruneMaterialPropertyChanger : Behaviour
{
    public MeshRenderer? TargetRenderer { get; set; }

    public async ValueTask ApplyMaterialProperty(MaterialPropertyKeyValuePair[] keyValues, CancellationToken cancellationToken, float durationSecond)
    {
        ArgumentNullException.ThrowIfNull(keyValues);
        if (cancellationToken.IsCancellationRequested || TargetRenderer?.Material is not { } material)
        {
            return;
        }

        // Written as a negated test so that NaN also takes the immediate path, rather than
        // reaching the division below.
        if (!(durationSecond > 0f))
        {
            Set(material, keyValues, 1f, null);
            return;
        }

        // Start values are read once, so each step blends from a fixed point instead of from its
        // own last result.
        var from = new System.Numerics.Vector4[keyValues.Length];
        for (var i = 0; i < keyValues.Length; i++)
        {
            from[i] = material.GetVector(keyValues[i].PropertyName);
        }

        var rate = 0f;
        while (rate < 1f)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow() || !TargetRenderer.IsAlive())
            {
                return;
            }

            // The cap makes the last step land exactly on the target: with 0.2 s frames and a 0.5
            // s duration the rate goes 0.4, 0.8, 1, not 1.2. A delta of 0 leaves the rate where it
            // is.
            rate = Math.Min(1f, rate + (Time.DeltaTime / durationSecond));
            Set(material, keyValues, rate, from);
        }
    }

    public void SetRendererActive(bool isActive)
    {
        if (TargetRenderer is not { IsDestroyed: false } renderer)
        {
            Engine.Console.LogError("MaterialChanger : Renderer is null");
            return;
        }

        renderer.Enabled = isActive;
    }

    public void ResetMaterialProperty()
    {
    }

    private static void Set(Material material, MaterialPropertyKeyValuePair[] keyValues, float rate, System.Numerics.Vector4[]? from)
    {
        for (var i = 0; i < keyValues.Length; i++)
        {
            var pair = keyValues[i];
            // A plain number travels in X with the other three components at 0.
            var to = pair.IsColor ? new System.Numerics.Vector4(pair.Color.R, pair.Color.G, pair.Color.B, pair.Color.A) : new System.Numerics.Vector4(pair.Value, 0f, 0f, 0f);
            var value = from is null ? to : System.Numerics.Vector4.Lerp(from[i], to, rate);
            material.SetVector(pair.PropertyName, value);
        }
    }
}
