using App.Localizations;
using App.Systems;
using App.Systems.Options;
using App.Systems.SaveData;
using App.Systems.SystemData;
using App.Systems.SystemData.Repositories;
using Platform.Engine;
using Platform.Storage;

namespace App.DevTools;

/// <summary>
/// The language a check scene shows its names and texts in: the one the player chose, as her stored options hold it,
/// or on a device without them the system's (English unless it is Japanese), as the title would start in. Nothing is
/// written.
/// </summary>
internal static class CheckSceneLanguage
{
    public static LocaleType ApplySaved(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var locale = Saved(engine);
        GameMaster.Instance.ChangeLocaleTo(locale);
        return locale;
    }

    private static LocaleType Saved(Engine engine)
    {
        var store = engine.SaveFiles;
        try
        {
            if (store is SaveFileStore files)
            {
                files.AddJsonTypeInfoResolver(SaveDataJsonContext.Default);
            }

            if (store.KeyExists(ES3SystemDataRepository.SystemDataKey)
                && store.Load<SystemData>(ES3SystemDataRepository.SystemDataKey).OptionData is { } options
                && Enum.IsDefined(options.LocalType))
            {
                return options.LocalType;
            }
        }
        catch (Exception e) when (e is SaveFileCorruptedException or StorageException)
        {
            // A damaged or unreadable store is the game's to report; the check shows the system's language.
        }

        return LocaleTypeExtension.GetLocaleTypeBySystemLanguage();
    }
}
