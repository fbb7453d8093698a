using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Damages.Effects;

/// <summary>
/// Binds the damage-number pool, then the burst pool, as single instances. Both are made, and start preloading, while
/// the bindings are installed.
/// </summary>
public sealed class DamageEffectPoolInstaller : Installer
{
    private readonly GameObjectTemplate _damageInformationEffectTemplate;
    private readonly GameObjectTemplate _damageEffectTemplate;

    public DamageEffectPoolInstaller(GameObjectTemplate damageInformationEffectTemplate, GameObjectTemplate damageEffectTemplate)
    {
        ArgumentNullException.ThrowIfNull(damageInformationEffectTemplate);
        ArgumentNullException.ThrowIfNull(damageEffectTemplate);
        _damageInformationEffectTemplate = damageInformationEffectTemplate;
        _damageEffectTemplate = damageEffectTemplate;
    }

    /// <summary>The installer of the authored look.</summary>
    public static DamageEffectPoolInstaller From(DamageEffectSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new DamageEffectPoolInstaller(settings.CreateNumberTemplate(), settings.CreateBurstTemplate());
    }

    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(new DamageInformationEffectPool(_damageInformationEffectTemplate)).AsSelf().SingleInstance();
        builder.RegisterInstance(new DamageEffectPool(_damageEffectTemplate)).AsSelf().SingleInstance();
    }
}
