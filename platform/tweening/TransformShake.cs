using Platform.Engine;

namespace Platform.Tweening;

public static class TransformShake
{
    /// <summary>
    /// Zigzags the local position around where it starts, with strength falling to nothing over
    /// <paramref name="entireDuration"/> seconds of game time (<see cref="Tweener.ShakePosition"/> played alone). Fire
    /// and forget; cancelling puts the transform back at its start. <paramref name="random"/> defaults to the engine's.
    /// </summary>
    public static TweenSequence Shake(this Transform transform, float entireDuration, CancellationToken ct, float strength = 1f, float vibrato = 10f, float randomness = 90f, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var sequence = new TweenSequence().Append(Tweener.ShakePosition(transform, entireDuration, strength, vibrato, randomness, random: random ?? transform.Engine.Random));
        return sequence.Play(ct, completeWhenCancelled: true);
    }
}
