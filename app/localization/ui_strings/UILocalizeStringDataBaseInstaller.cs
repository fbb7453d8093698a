using Autofac;
using Platform.Injection;

namespace App.Localizations.UIStrings;

/// <summary>Binds the UI string database as the one shared instance.</summary>
public sealed class UILocalizeStringDataBaseInstaller : Installer
{
    private readonly UILocalizeStringDataBase _uiLocalizeStringDataBase;

    public UILocalizeStringDataBaseInstaller(UILocalizeStringDataBase uiLocalizeStringDataBase)
    {
        ArgumentNullException.ThrowIfNull(uiLocalizeStringDataBase);
        _uiLocalizeStringDataBase = uiLocalizeStringDataBase;
    }

    public override void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(_uiLocalizeStringDataBase).AsSelf().SingleInstance();
}
