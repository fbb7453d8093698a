using App.Utilities;
using Platform.Logging;
using Platform.Storage;

namespace App.Systems.SaveData.Repositories;

/// <summary>What every repository over the keyed save-file store starts from: the store, the console, and the store's one-time set-up.</summary>
public abstract class ES3Repository
{
    protected ES3Repository(ISaveFileStore store, ES3Initializer initializer, EngineConsole console)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(initializer);
        ArgumentNullException.ThrowIfNull(console);
        Store = store;
        Console = console;
        initializer.TryInitialize();
    }

    protected ISaveFileStore Store { get; }

    protected EngineConsole Console { get; }
}
