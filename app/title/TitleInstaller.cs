using App.Localizations.UIStrings;
using App.Scenes.Title.GameManagers;
using App.UI.Licenses;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes.Title.Installers;

/// <summary>
/// The title scene's bindings: its scene manager, made as soon as the scene's objects are injected, and the services its
/// screens need that the application base does not bind yet (a binding of the application base wins over these). The
/// input providers come from the application base.
/// </summary>
public sealed class TitleInstaller : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.Register(c => c.Resolve<IInstantiator>().Construct<TitleSceneManager>()).AsSelf().As<BaseMainSceneManager>().SingleInstance();
        builder.Register(c => UILocalizeStringDataBaseLoader.Load(c.Resolve<AssetDatabase>())).AsSelf().SingleInstance()
            .IfNotRegistered(typeof(UILocalizeStringDataBase));
        builder.RegisterType<LicenseModalController>().AsSelf().SingleInstance()
            .IfNotRegistered(typeof(LicenseModalController));
    }
}
