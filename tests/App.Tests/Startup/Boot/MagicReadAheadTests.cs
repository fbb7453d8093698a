/*
 * Checks that MagicReadAhead loads the magic master data and prefabs spread over frames, keeps
 * them shared with later loads until disposed, and tolerates missing content. Sharing is tested
 * through BootDataPreloadTests.AssertSharedWhile, which only means something if the test has
 * released its own handles first.
 */
using App.Magics;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Hosting;

namespace App.Tests.Startup.Boot;

public sealed class MagicReadAheadTests
{
    [Fact]
    public void The_magic_prefabs_are_read_a_few_per_frame_and_shared_with_the_database_until_disposed()
    {
        using var host = GameHost.Create(o => o.Installers.Add(new StartupServicesInstaller()));
        var assets = host.Engine.Assets;
        var readAhead = new MagicReadAhead();
        // Count runs the whole sequence at once, so the result is the number of yields, each
        // standing for one frame's pause.
        var yields = host.Run(() => readAhead.Read(assets).Count());

        string prefab;
        using (var file = assets.Load<MagicDatabaseFile>(MagicDatabase.Address))
        {
            var records = file.Asset.Contents.Values.Select(a => assets.Load<MagicMasterDataRecord>(a)).ToList();
            var prefabs = records.SelectMany(r => r.Asset.LevelMagicPrefabs).ToList();
            // The prefab addresses are already copied into a list, so the records can be released
            // before sharing is checked.
            records.ForEach(r => r.Dispose());
            prefab = prefabs[0];

            // The file, each record and each prefab are held; the master data has a frame of its own, and a prefabs'
            // frame is never more than its count of them.
            Assert.Equal(1 + records.Count + prefabs.Count, readAhead.HeldCount);
            // The division gives the pauses between prefab groups, with none after the last. For
            // example, 9 prefabs at 4 per frame form groups of 4, 4 and 1, so 8 / 4 = 2 pauses,
            // plus 1 for the master data.
            Assert.Equal(1 + ((prefabs.Count - 1) / MagicReadAhead.PrefabsPerFrame), yields);
        }

        BootDataPreloadTests.AssertSharedWhile(assets.Load<Prefab>, prefab, shared: true);
        host.Run(() => MagicDatabase.Load(assets, MagicFamilies.CreateRegistry())).Dispose();

        readAhead.Dispose();

        Assert.Equal(0, readAhead.HeldCount);
        BootDataPreloadTests.AssertSharedWhile(assets.Load<Prefab>, prefab, shared: false);
    }

    [Fact]
    public void The_rehearsal_of_the_master_data_holds_nothing_afterwards()
    {
        var assets = new AssetDatabase(Path.Combine(AppContext.BaseDirectory, "content"));
        App.Utilities.Content.CheckedContent.Register(assets, MagicJsonContext.Default);
        string record;
        using (var file = assets.Load<MagicDatabaseFile>(MagicDatabase.Address))
        {
            // Only the address is kept; the file is closed before the rehearsal so that no handle
            // of the test's own affects the checks.
            record = file.Asset.Contents.Values.First();
        }

        MagicReadAhead.RehearseRecords(assets);

        BootDataPreloadTests.AssertSharedWhile(assets.Load<MagicMasterDataRecord>, record, shared: false);
        BootDataPreloadTests.AssertSharedWhile(assets.Load<MagicDatabaseFile>, MagicDatabase.Address, shared: false);
    }

    [Fact]
    public void Missing_magic_data_is_left_to_the_database_to_report()
    {
        var empty = Directory.CreateTempSubdirectory("vq-readahead-").FullName;
        try
        {
            using var readAhead = new MagicReadAhead();

            // Assert.Empty enumerates the sequence, so Read really runs against the empty folder
            // and must neither pause nor throw.
            Assert.Empty(readAhead.Read(new AssetDatabase(empty)));
            Assert.Equal(0, readAhead.HeldCount);
            MagicReadAhead.RehearseRecords(new AssetDatabase(empty));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
