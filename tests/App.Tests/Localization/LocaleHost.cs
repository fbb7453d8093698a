using App.Localizations;
using App.Systems;
using Platform.Hosting;

namespace App.Tests.Localization;

/// <summary>A headless game whose language a test sets; the current language belongs to its engine.</summary>
public sealed class LocaleHost : IDisposable
{
    public GameHost Host { get; } = GameHost.Create();

    public LocaleType Locale
    {
        get => GameMaster.Instance.CurrentLocale;
        set => GameMaster.Instance.ChangeLocaleTo(value);
    }

    public void Dispose() => Host.Dispose();
}
