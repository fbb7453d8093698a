using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using App.Systems.SystemData.Repositories;
using App.Utilities;
using Platform.Logging;
using Platform.Storage;

namespace App.Tests.Save;

/// <summary>A save folder of its own, the store over it, and the repositories as the game binds them, with their log.</summary>
internal sealed class SaveStoreFixture : IDisposable
{
    public SaveStoreFixture() => Folder = Directory.CreateTempSubdirectory("vorlen-save-").FullName;

    public string Folder { get; }

    public List<LogEntry> Log { get; } = new();

    public string DefaultFilePath => Path.Combine(Folder, SaveFileStore.DefaultFile);

    public string RankFilePath => Path.Combine(Folder, ES3SaveRankDataRepository.RankSaveDataFileName);

    /// <summary>A fresh store, as after a restart; it warns on the log.</summary>
    public SaveFileStore OpenStore() => Register(new SaveFileStore(Folder, Console().LogWarning));

    /// <summary>A store whose writes die between the flush of the new file and its rename.</summary>
    public SaveFileStore OpenStore(DiskKilledBeforeRename disk) => Register(DiskKilledBeforeRename.OpenStore(Folder, disk));

    public ES3SaveDataRepository SaveRepository(ISaveFileStore? store = null) => new(store ?? OpenStore(), Initializer(), Console());

    public ES3SaveRankDataRepository RankRepository(ISaveFileStore? store = null) => new(store ?? OpenStore(), Initializer(), Console());

    public ES3SystemDataRepository SystemRepository(ISaveFileStore? store = null) => new(store ?? OpenStore(), Initializer(), Console());

    public EngineConsole Console()
    {
        var console = new EngineConsole(() => 0, null);
        console.MessageLogged += Log.Add;
        return console;
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private static ES3Initializer Initializer() => new(() => { });

    private static SaveFileStore Register(SaveFileStore store)
    {
        store.AddJsonTypeInfoResolver(SaveDataJsonContext.Default);
        return store;
    }
}
