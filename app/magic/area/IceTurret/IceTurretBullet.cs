/*
 * Connects the turret bullet's stages to an optional effect controller: a looping animation once
 * shot, then a burst or a disappear animation. The bullet base calls these overrides and gets a
 * task for the two endings.
 */
using App.Turrets;
using Platform.Assets;

namespace App.Magics.Entities.IceTurretMagics;

/// <summary>An icicle shot by the ice turret: it glints in flight and shatters where it bursts.</summary>
public sealed class IceTurretBullet : BaseTurretBullet, IPrefabComponent<IceTurretBullet>
{
    private BaseMagicBulletEffectController? _effectsManager;

    public BaseMagicBulletEffectController? EffectsManager
    {
        get => _effectsManager;
        set => _effectsManager = value;
    }

    public static void DescribePrefabFields(PrefabFields<IceTurretBullet> fields) => DescribeBulletFields(fields)
        .Reference<BaseMagicBulletEffectController>("effectsManager", static (c, v) => c._effectsManager = v);

    protected override void OnInitialized()
    {
    }

    protected override void OnShot() => _effectsManager?.PlayLoopAnimation();

    /// <summary>
    /// Without an effect controller the task is already complete, so the base has nothing to wait
    /// for; the disappear effect follows the same rule.
    /// </summary>
    protected override ValueTask WaitPlayBurstEffect(CancellationToken cancellationToken)
        => _effectsManager?.WaitPlayBurstAnimation(cancellationToken) ?? ValueTask.CompletedTask;

    protected override ValueTask WaitPlayDisappearEffect(CancellationToken cancellationToken)
        => _effectsManager?.WaitPlayDisappearAnimation(cancellationToken) ?? ValueTask.CompletedTask;
}
