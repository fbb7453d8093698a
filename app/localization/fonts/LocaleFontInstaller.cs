using Autofac;
using App.Systems;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;

namespace App.Localizations;

/// <summary>Binds the font selector, which starts at once and follows the game's language for the life of the context.</summary>
public sealed class LocaleFontInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
        => builder.Register(c =>
            {
                var engine = c.Resolve<Engine>();
                var selector = new LocaleFontSelector(LoadCatalog(engine.Assets), engine.Rendering.Fonts);
                selector.Follow(GameMaster.Instance);
                return selector;
            })
            .AsSelf()
            .SingleInstance()
            .AutoActivate();

    /// <summary>The font catalog of the content.</summary>
    /// <exception cref="AssetNotFoundException">The content has no font catalog.</exception>
    /// <exception cref="AssetFormatException">The catalog cannot be read.</exception>
    public static FontCatalog LoadCatalog(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        using var handle = assets.Load<FontCatalog>(FontCatalog.Address);
        return handle.Asset;
    }
}
