using System.Numerics;
using Platform.Engine;
using Platform.Particles;

namespace App.Dungeons.StageParts.Gimmicks;

/// <summary>Plays the particle effects that gimmicks leave behind them.</summary>
internal static class StageEffects
{
    /// <summary>Shows <paramref name="effect"/> and plays its particles; detached, it stays in the world when its owner goes.</summary>
    public static void Play(GameObject? effect, bool detach, Vector3? position = null)
    {
        if (effect is not { IsDestroyed: false })
        {
            return;
        }

        if (detach)
        {
            effect.Transform.SetParent(null, worldPositionStays: true);
        }

        if (position is { } at)
        {
            effect.Transform.Position = at;
        }

        effect.SetActive(true);
        foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            particles.Play();
        }
    }
}
