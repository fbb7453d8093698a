using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Tasks;
using Platform.Tweening;

namespace App.Utilities;

/// <summary>
/// A trauma-driven noise shake of a transform's local position and rotation, decaying or sustained. It keeps no state
/// between shakes; <see cref="ForceRecovery"/> returns the target to rest.
/// </summary>
public sealed class CameraShaker : Behaviour
{
    /// <summary>Largest local offset per axis, in scene units.</summary>
    public Vector3 MaximumTranslationShake { get; set; } = Vector3.One;

    /// <summary>Largest local rotation per axis, in degrees.</summary>
    public Vector3 MaximumAngularShake { get; set; } = new(15f, 15f, 15f);

    /// <summary>How fast the noise is sampled along time.</summary>
    public float ShakeFrequency { get; set; } = 25f;

    /// <summary>The trauma is raised to this power before it scales the shake.</summary>
    public float TraumaExponent { get; set; } = 1f;

    /// <summary>
    /// Where each shake draws its noise seed; by default the game's seeded source, since the shaken rig carries the
    /// head she aims from and a shake drawn elsewhere would make a fight differ from run to run.
    /// </summary>
    public Random? Random { get; set; }

    /// <summary>A shake that starts at full trauma and recovers at <paramref name="recoverySpeed"/> per second until it rests.</summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    public async ValueTask InvokeShakeTask(Transform targetTransform, float shakeRate, float recoverySpeed, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        var trauma = 1f;
        var seed = (float)(Random ?? EngineContext.Random).NextDouble();
        var translation = MaximumTranslationShake * shakeRate;
        var angular = MaximumAngularShake * shakeRate;
        while (trauma > 0f)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            DoShake(targetTransform, trauma, seed, translation, angular);
            trauma = Math.Clamp(trauma - (recoverySpeed * Time.DeltaTime), 0f, 1f);
        }
    }

    /// <summary>A shake at full trauma until the token is cancelled.</summary>
    public async ValueTask InvokeSustainShakeTask(Transform targetTransform, float shakeRate, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        var seed = (float)(Random ?? EngineContext.Random).NextDouble();
        var translation = MaximumTranslationShake * shakeRate;
        var angular = MaximumAngularShake * shakeRate;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            DoShake(targetTransform, 1f, seed, translation, angular);
        }
    }

    public static void ForceRecovery(Transform targetTransform)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        targetTransform.LocalPosition = Vector3.Zero;
        targetTransform.LocalRotation = Quaternion.Identity;
    }

    private void DoShake(Transform targetTransform, float trauma, float seed, Vector3 decayedTranslationShake, Vector3 decayedMaximumAngularShake)
    {
        var t = MathF.Pow(trauma, TraumaExponent);
        var time = (float)Time.Time * ShakeFrequency;
        targetTransform.LocalPosition = new Vector3(
            t * decayedTranslationShake.X * Noise(seed, 0, time),
            t * decayedTranslationShake.Y * Noise(seed, 1, time),
            t * decayedTranslationShake.Z * Noise(seed, 2, time));
        targetTransform.LocalRotation = MathUtil.FromEulerDegrees(
            t * decayedMaximumAngularShake.X * Noise(seed, 3, time),
            t * decayedMaximumAngularShake.Y * Noise(seed, 4, time),
            t * decayedMaximumAngularShake.Z * Noise(seed, 5, time));
    }

    private static float Noise(float seed, int k, float time) => (2f * PerlinNoise.Sample(seed + k, time)) - 1f;
}
