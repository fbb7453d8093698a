/*
 * Moves a transform's local position along straight legs between random points around its start.
 * Shake checks the target and starts ShakeAsync without waiting for it; ShakeAsync fixes the
 * number and timing of the legs up front, then steps once per Update frame. Each leg begins where
 * the previous one aimed, and the reach shrinks by an equal amount per leg.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tasks;

namespace App.Utilities.Extensions;

public static partial class TransformExtensions
{
    /// <summary>
    /// Zigzags the local position around where it starts, with strength falling to nothing over
    /// <paramref name="entireDuration"/> seconds of game time. Fire and forget; cancelling puts the transform back at its
    /// start. <paramref name="random"/> defaults to the shared generator.
    /// </summary>
    public static void Shake(this Transform transform, float entireDuration, CancellationToken ct, float strength = 1f, float vibrato = 10f, float randomness = 90f, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ShakeAsync(transform, entireDuration, ct, strength, vibrato, randomness, random ?? Random.Shared).Forget();
    }

    private static async ValueTask ShakeAsync(Transform transform, float entireDuration, CancellationToken ct, float strength, float vibrato, float randomness, Random random)
    {
        var time = transform.Engine.Time;
        // At least two legs, one out and one back. With the first and last at half length they add
        // up to entireDuration: 1 second at vibrato 10 gives eight legs of 1/9 s and two of 1/18
        // s.
        var count = Math.Max(2, (int)(vibrato * entireDuration));
        var decay = strength / count;
        var iterationDuration = entireDuration / (count - 1);
        var elapsed = 0f;
        var origin = transform.LocalPosition;
        var current = origin;
        var angle = Uniform(random, 0f, 360f);
        for (var i = 0; i < count; i++)
        {
            angle = angle - 180f + Uniform(random, -randomness, randomness);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Uniform(random, -randomness, randomness) * MathUtil.Deg2Rad);
            var radians = angle * MathUtil.Deg2Rad;
            var next = i == count - 1
                ? origin
                : origin + Vector3.Transform(new Vector3(strength * MathF.Cos(radians), strength * MathF.Sin(radians), 0f), tilt);
            var length = i == 0 || i == count - 1 ? iterationDuration / 2f : iterationDuration;
            var start = i == 0 ? 0f : (i - 0.5f) * iterationDuration;
            // The elapsed time runs on across legs, so a long frame shortens or skips later legs
            // instead of lengthening the shake.
            while (elapsed < start + length)
            {
                transform.LocalPosition = Vector3.Lerp(current, next, Math.Clamp((elapsed - start) / length, 0f, 1f));
                // Waits without ct, so a cancellation is met by the check below, which can restore
                // the origin, and not by an exception.
                await Frame.Next(FramePhase.Update, CancellationToken.None);
                if (ct.IsCancellationRequested)
                {
                    transform.LocalPosition = origin;
                    return;
                }

                elapsed += time.DeltaTime;
            }

            current = next;
            strength -= decay;
        }
    }

    private static float Uniform(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
