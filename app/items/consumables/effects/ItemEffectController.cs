using App.Stories.Animations;
using Platform.Assets;
using Platform.Engine;
using Platform.Particles;
using Platform.Tasks;

namespace App.Items.ConsumableItems.Effects;

/// <summary>An item's effect object: its particle systems, let loose from the item when it breaks or bursts, and its effect animation.</summary>
public sealed class ItemEffectController : Behaviour, IPrefabComponent<ItemEffectController>
{
    private ParticleSystem?[] _effectParticleSystems = [];
    private AwaitableAnimator? _awaitableAnimator;

    public IReadOnlyList<ParticleSystem?> EffectParticleSystems => _effectParticleSystems;

    public static void DescribePrefabFields(PrefabFields<ItemEffectController> fields) => fields
        .References<ParticleSystem>("effectParticleSystems", static (c, v) => c._effectParticleSystems = v)
        .Reference<AwaitableAnimator>("awaitableAnimator", static (c, v) => c._awaitableAnimator = v);

    /// <summary>Leaves the item where the effect stands: the effect keeps its world pose.</summary>
    public void UnSetParent() => Transform.SetParent(null, worldPositionStays: true);

    public void PlayEffect()
    {
        foreach (var system in _effectParticleSystems)
        {
            if (system.IsAlive())
            {
                system.Play();
            }
        }
    }

    /// <summary>Each system leaves its parent, keeping its pose, then starts; its own stop action ends it.</summary>
    public void PlayEffectWithUnSetParent()
    {
        foreach (var system in _effectParticleSystems)
        {
            if (system.IsAlive())
            {
                system.Transform.SetParent(null, worldPositionStays: true);
                system.Play();
            }
        }
    }

    /// <summary>Destroys the effect object after <paramref name="waitSecond"/> seconds of game time; its own destruction ends the wait.</summary>
    public void SetDestroyEvent(float waitSecond) => DestroyAfter(waitSecond).Forget();

    public ValueTask PlayEffectAnimation(string triggerName) => PlayEffectAnimation(Platform.Animation.Animator.StringToHash(triggerName));

    /// <summary>Sets the trigger on the effect's animator and waits for its animation to play; the effect's destruction ends it.</summary>
    public ValueTask PlayEffectAnimation(int triggerHash)
        => _awaitableAnimator.IsAlive() ? _awaitableAnimator.WaitPlayAnimationByTrigger(triggerHash, DestroyCancellationToken) : ValueTask.CompletedTask;

    public ValueTask PlayEffectAnimationOnCompleteDestroy(string triggerName) => PlayEffectAnimationOnCompleteDestroy(Platform.Animation.Animator.StringToHash(triggerName));

    public async ValueTask PlayEffectAnimationOnCompleteDestroy(int triggerHash)
    {
        await PlayEffectAnimation(triggerHash);
        DestroySelf();
    }

    private async ValueTask DestroyAfter(float waitSecond)
    {
        if (await Frame.Delay(waitSecond, DestroyCancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        DestroySelf();
    }

    private void DestroySelf()
    {
        if (!IsDestroyed && GameObject is { IsDestroyed: false } go)
        {
            Destroy(go);
        }
    }
}
