/*
 * Checks that the boot read-ahead holds the settings, dummy data and first scene route in memory
 * until the common application base scene loads. Holding is judged by identity: an asset that is
 * loaded, released and loaded again is the same object just while something else keeps it.
 */
using App.Systems;
using App.Systems.Boot;
using App.Systems.DummyData;
using App.Systems.SceneRoutes.Data;
using Platform.Engine;
using Platform.Hosting;

namespace App.Tests.Startup.Boot;

public sealed class BootDataPreloadTests
{
    [Theory]
    [InlineData(GameEnvironment.Production, BuildSettings.ProductionInjectSettingsAddress)]
    [InlineData(GameEnvironment.Debug, BuildSettings.DebugInjectSettingsAddress)]
    public void The_next_scenes_find_their_data_read_ahead_until_the_application_base_has_loaded(GameEnvironment flavour, string settings)
    {
        using var host = GameHost.Create(o => o.Scenes.Register(CommonApplicationBaseScene.Name, _ => { }));
        var assets = host.Engine.Assets;
        var preload = host.Run(() => BootDataPreload.Start(host.Engine, flavour));
        // Blocks without stepping frames, so the read-ahead has to finish without them; a timeout
        // returns false and fails here.
        Assert.True(preload.Completion.Wait(TimeSpan.FromSeconds(30)));

        // While the read-ahead holds them, a load is the very object it read: nothing is parsed again.
        AssertSharedWhile(assets.Load<InjectSettings>, settings, shared: true);
        AssertSharedWhile(assets.Load<DummyDataContainer>, DummyDataContainer.Address, shared: true);
        AssertSharedWhile(assets.Load<SceneRouteData>, SceneRouteIds.AddressOf(SceneRouteIds.Initial), shared: true);

        // The registered scene is empty, so it is the load itself that ends the hold.
        host.LoadScene(CommonApplicationBaseScene.Name);

        AssertSharedWhile(assets.Load<InjectSettings>, settings, shared: false);
        AssertSharedWhile(assets.Load<DummyDataContainer>, DummyDataContainer.Address, shared: false);
    }

    internal static void AssertSharedWhile<T>(Func<string, Platform.Assets.AssetHandle<T>> load, string address, bool shared)
        where T : class
    {
        // Outlives its handle so the two loads can be compared. The handle must be released before
        // the second load, or it would itself keep the asset shared.
        T first;
        using (var handle = load(address))
        {
            first = handle.Asset;
        }

        using var again = load(address);
        Assert.Equal(shared, ReferenceEquals(first, again.Asset));
    }
}
