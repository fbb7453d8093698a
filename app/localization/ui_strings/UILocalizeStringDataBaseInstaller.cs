using Platform.Injection;

namespace App.Localizations.UIStrings;

/// <summary>Binds the UI string database as the one shared instance.</summary>
public sealed class UILocalizeStringDataBaseInstaller : InstanceInstaller<UILocalizeStringDataBase>
{
    public UILocalizeStringDataBaseInstaller(UILocalizeStringDataBase uiLocalizeStringDataBase)
        : base(uiLocalizeStringDataBase)
    {
    }
}
