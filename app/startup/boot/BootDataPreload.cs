using App.Chapters;
using App.Players;
using App.Players.Parameters;
using App.Systems.DummyData;
using App.Systems.Inputs;
using App.Systems.PurchaseContents;
using App.Systems.SaveData;
using App.Systems.SaveData.InitialData;
using App.Systems.SceneRoutes.Data;
using Platform.Assets;
using Platform.Engine;

namespace App.Systems.Boot;

/// <summary>
/// Reads the data the environment and application-base scenes are built from on a worker thread while the logos play.
/// The asset database shares what live handles hold, so those scenes' builders find it parsed: the main thread neither
/// waits on the files nor compiles the JSON code in the frame that builds them. The handles go once the application
/// base has loaded. A file that cannot be read is left to the scene's own load, which reports it. Then it makes the
/// application base's other first calls once on data of its own (<see cref="WarmUp"/>), so their code is compiled too.
/// </summary>
public sealed partial class BootDataPreload : IDisposable
{
    private readonly List<IDisposable> _handles = new();
    private readonly SceneManager _scenes;
    private bool _disposed;

    private BootDataPreload(SceneManager scenes) => _scenes = scenes;

    /// <summary>Done when every file has been read (or has failed to be).</summary>
    public Task Completion { get; private set; } = Task.CompletedTask;

    public static BootDataPreload Start(Engine engine, GameEnvironment flavour)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var preload = new BootDataPreload(engine.Scenes);
        engine.Scenes.SceneLoaded += preload.OnSceneLoaded;
        var assets = engine.Assets;
        var prefabs = engine.Prefabs;
        preload.Completion = engine.Background.Track(Task.Run(() =>
        {
            preload.ReadAll(assets, flavour);
            WarmUp(prefabs, assets.ContentRoot);
        }));
        return preload;
    }

    public void Dispose()
    {
        _scenes.SceneLoaded -= OnSceneLoaded;
        lock (_handles)
        {
            _disposed = true;
            foreach (var handle in _handles)
            {
                handle.Dispose();
            }

            _handles.Clear();
        }
    }

    private void ReadAll(AssetDatabase assets, GameEnvironment flavour)
    {
        StartupJsonContracts.Register(assets);
        assets.AddJsonTypeInfoResolver(SceneRouteJsonContext.Default);
        assets.AddJsonTypeInfoResolver(SaveAssetsJsonContext.Default);
        App.Utilities.Content.CheckedContent.Register(assets, PlayerJsonContext.Default);
        assets.AddJsonTypeInfoResolver(InputJsonContext.Default);
        assets.AddJsonTypeInfoResolver(ChaptersJsonContext.Default);
        PurchaseContentsJsonContext.AddTo(assets);

        Read<InjectSettings>(assets, flavour == GameEnvironment.Debug ? BuildSettings.DebugInjectSettingsAddress : BuildSettings.ProductionInjectSettingsAddress);
        foreach (var id in (string[])[SceneRouteIds.Initial, SceneRouteIds.SplashScreen, SceneRouteIds.Uraroji, SceneRouteIds.Hiroba, SceneRouteIds.Tailor, SceneRouteIds.Shigai, SceneRouteIds.Zevivariv])
        {
            Read<SceneRouteData>(assets, SceneRouteIds.AddressOf(id));
        }

        Read<DummyDataContainer>(assets, DummyDataContainer.Address);
        Read<InitialSaveData>(assets, InitialSaveData.Address);
        Read<InitialSaveRankData>(assets, InitialSaveRankData.Address);
        Read<DifficultyPlayerParameterDefines>(assets, DifficultyPlayerParameterDefines.Address);
        Read<PurchaseContentsDatabase>(assets, PurchaseContentsDatabase.Address);
        Read<ChapterDatabaseData>(assets, ChapterDatabase.Address);
        Read<UIKeyBindDefinitionsFile>(assets, UIKeyBindDefinitions.Address);
    }

    private void Read<T>(AssetDatabase assets, string address)
        where T : class
    {
        AssetHandle<T> handle;
        try
        {
            handle = assets.Load<T>(address);
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return;
        }

        lock (_handles)
        {
            if (_disposed)
            {
                handle.Dispose();
                return;
            }

            _handles.Add(handle);
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == CommonApplicationBaseScene.Name)
        {
            Dispose();
        }
    }
}
