/*
 * Checks that the authored graphics JSON copied beside the test binaries agrees with the
 * renderer's shaders, the device kinds and the opening window. Tests of valid data read that
 * content through Content, or through a GameHost when a prefab or the installer is needed. Tests
 * of bad data go through ContentWith, which writes an edited copy to a temporary folder and
 * records the folder for Dispose to delete. The remaining tests build a GraphicDatabase in memory
 * to pin down its lookup and list rules.
 */
using App.Graphics;
using App.Utilities.AddressableExtensions;
using Platform.Assets;
using Platform.Hosting;
using Platform.Rendering;

namespace App.Tests.Graphics;

/// <summary>The authored graphics data loads, holds a record for every kind detection gives, and bad files name their fault.</summary>
public sealed class GraphicDatabaseTests : IDisposable
{
    /// <summary>
    /// Filled by ContentWith and emptied from disk in Dispose. xUnit makes a new instance for each
    /// case, so a case deletes just its own folders.
    /// </summary>
    private readonly List<string> _folders = new();

    /// <summary>
    /// A kind added to detection has to be added here too, or its missing record would go
    /// unnoticed.
    /// </summary>
    public static TheoryData<TargetDeviceType> DetectableKinds => new()
    {
        TargetDeviceType.Quest1, TargetDeviceType.OtherAndroidVr, TargetDeviceType.Quest2, TargetDeviceType.OculusVR, TargetDeviceType.OtherVr,
    };

    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(DetectableKinds))]
    public void The_authored_database_has_one_record_for_each_kind_detection_gives(TargetDeviceType kind)
    {
        var database = GraphicDatabase.Load(Content());

        // Single fails on a missing record and on a duplicate one, so it is stricter than the
        // lookup below, which takes the first match.
        Assert.Single(database.GraphicSettings, s => s.DeviceType == kind);
        Assert.Equal(kind, database.TryLoadGraphicSettingBy(kind)!.DeviceType);
    }

    [Fact]
    public void The_authored_shaders_and_variant_table_are_the_renderer_s_programs()
    {
        using var host = GameHost.Create();
        host.Engine.Scenes.CreateScene("Warm-up");
        var database = GraphicDatabase.Load(host.Engine.Assets);

        Assert.Equal(ShaderPrograms.All, database.RuntimeLoadTargetShaders());
        var handle = host.Await(database.VariantCollectionPrefab.CreateHandleTask(CancellationToken.None));
        var collections = handle.Instance!.Collections;
        // Needed because Assert.All passes on an empty sequence, so a table without collections
        // would otherwise look correct.
        Assert.NotEmpty(collections);
        Assert.All(collections.SelectMany(c => c.Shaders), s => Assert.Contains(s, ShaderPrograms.All));
        handle.Dispose();
    }

    [Fact]
    public void The_shader_list_is_a_new_list_of_runtime_then_default_shaders()
    {
        var database = new GraphicDatabase(false, TargetDeviceType.Undefined, [], ["Unlit", "Lit"], ["ScreenFilter"], "", "graphics/VariantCollectionTable");
        var list = database.RuntimeLoadTargetShaders();
        // Clearing the returned list would empty the next result if the database handed out its
        // own storage; the second call must still give all three names.
        list.Clear();

        Assert.Equal(["Unlit", "Lit", "ScreenFilter"], database.RuntimeLoadTargetShaders());
        Assert.Equal(["ScreenFilter"], new GraphicDatabase(false, TargetDeviceType.Undefined, [], [], ["ScreenFilter"], "", "x").RuntimeLoadTargetShaders());
        // With no records at all the lookup answers null and does not throw.
        Assert.Null(database.TryLoadGraphicSettingBy(TargetDeviceType.Quest2));
    }

    [Fact]
    public void The_first_record_of_a_kind_is_the_one_used()
    {
        // The wanted record sits between a Quest1 record and a second Quest2 one, so neither "take
        // the first entry" nor "take the last match" can pass.
        var first = GraphicsTestBed.Record(TargetDeviceType.Quest2, msaa: 2);
        var database = GraphicsTestBed.Database(GraphicsTestBed.Record(TargetDeviceType.Quest1), first, GraphicsTestBed.Record(TargetDeviceType.Quest2, msaa: 8));

        Assert.Same(first, database.TryLoadGraphicSettingBy(TargetDeviceType.Quest2));
    }

    [Theory]
    [InlineData("\"msaaLevel\": 4", "\"msaaLevel\": 3", "msaaLevel 3")]
    [InlineData("\"useFfrLevel\": 2", "\"useFfrLevel\": 9", "useFfrLevel 9")]
    [InlineData("\"characterLodDistance\": 15", "\"characterLodDistance\": -1", "characterLodDistance -1")]
    [InlineData("\"ScreenFilter\"", "\"Toon\"", "'Toon'")]
    [InlineData("\"deviceType\": \"Quest2\"", "\"deviceType\": \"Quest3\"", "line")]
    [InlineData("\"allowHdr\": false,\n      \"allowPps\": true", "\"allowPps\": true", "allowHdr")]
    [InlineData("\"loadVariantPath\"", "\"loadVariantPaht\"", "loadVariantPaht")]
    [InlineData("\"shadowQuality\": \"Low\"", "\"shadowQuality\": \"Ultra\"", "shadowQuality")]
    [InlineData("\"characterLodDistance\": 15,\n      \"bloom\": true", "\"characterLodDistance\": 15", "bloom")]
    public void A_file_the_game_cannot_use_is_refused_naming_the_fault(string authored, string broken, string named)
    {
        var assets = ContentWith(text =>
        {
            // Without this check, a change in the authored file would turn Replace into a no-op,
            // and the case would fail later for lack of an exception, hiding the cause.
            Assert.Contains(authored, text, StringComparison.Ordinal);
            return text.Replace(authored, broken, StringComparison.Ordinal);
        });

        var error = Assert.Throws<AssetFormatException>(() => GraphicDatabase.Load(assets));

        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        // The message must name the asset as well as the faulty value.
        Assert.Contains("GraphicDatabase", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_installer_binds_the_authored_database_once()
    {
        using var host = GameHost.Create(o => o.Installers.Add(new GraphicDatabaseInstaller()));
        var context = host.Engine.ProjectContext;

        var database = context.Resolve<GraphicDatabase>();

        // Two resolves giving the same instance show that the file is not loaded anew for each
        // request.
        Assert.Same(database, context.Resolve<GraphicDatabase>());
        Assert.NotNull(database.TryLoadGraphicSettingBy(TargetDeviceType.OtherVr));
    }

    [Fact]
    public void The_window_opens_with_the_multisampling_bloom_and_shadows_of_the_desktop_s_record()
    {
        var desktop = GraphicDatabase.Load(Content()).TryLoadGraphicSettingBy(TargetDeviceType.OtherVr)!;

        var window = GraphicStartupSettings.ForWindow(Path.Combine(AppContext.BaseDirectory, "content"));

        // The window reads its settings by folder path, apart from the database loaded above, so
        // this keeps the two readers in agreement.
        Assert.Equal((desktop.MsaaLevel, desktop.Bloom, desktop.ShadowQuality), (window.MsaaSamples, window.Bloom, window.ShadowQuality));
    }

    private static AssetDatabase Content() => new(Path.Combine(AppContext.BaseDirectory, "content"));

    private AssetDatabase ContentWith(Func<string, string> edit)
    {
        // The GUID keeps cases that run at the same time out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "vorlen-graphics-" + Guid.NewGuid().ToString("N"));
        _folders.Add(root);
        var folder = Path.Combine(root, "content", "graphics");
        Directory.CreateDirectory(folder);
        var source = Path.Combine(AppContext.BaseDirectory, "content", "graphics", "GraphicDatabase.json");
        // Line endings are made uniform because some edits span two lines joined by \n, which
        // would not match text checked out with \r\n.
        File.WriteAllText(Path.Combine(folder, "GraphicDatabase.json"), edit(File.ReadAllText(source).ReplaceLineEndings("\n")));
        return new AssetDatabase(Path.Combine(root, "content"));
    }
}
