using App.Scenes.Title.UI;
using Platform.Storage;

namespace Bench.Title;

/// <summary>A fresh data folder of a device that has done the first-run set-up, so the title opens on its root menu.</summary>
public static class PastSetUpDevice
{
    public static string Create()
    {
        var data = Directory.CreateTempSubdirectory("vorlen-bench-").FullName;
        File.WriteAllText(
            Path.Combine(data, SaveFileStore.DefaultFile),
            $$"""{ "{{TitleUIManager.InitialSetUpDoneKey}}": "{{TitleUIManager.InitialSetUpDoneSetValue}}" }""");
        return data;
    }
}
