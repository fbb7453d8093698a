using App.Systems.PurchaseContents;
using Platform.Engine;

namespace App.Tests.Startup.Contents;

public sealed class DlcPathTransformerTests
{
    [Theory]
    [InlineData(new[] { "/a/x.bundle", "/a/y.bundle" }, "/a")]
    [InlineData(new[] { "/a/x.bundle", "/b/y.bundle" }, null)]
    [InlineData(new[] { "/a/x.bundle", "/a/b/y.bundle" }, null)]
    [InlineData(new string[0], null)]
    public void The_pack_folder_is_the_one_folder_of_every_file(string[] paths, string? folder)
        => Assert.Equal(folder, DlcBundlePathAffix.CreateRuntimePathBy(paths));

    [Fact]
    public void Only_ids_that_begin_with_the_pack_directory_are_rewritten()
    {
        using var pack = new AddOnPack();
        var pathUnder = DlcBundlePathAffix.RuntimePath + "/pack_a.bundle";
        Assert.Equal(pathUnder, pack.Transformer.TransformLocationRoute(pathUnder));

        pack.Host.Await(() => pack.Transformer.ChangeAccessPathTo(pack.DownloadRoot));

        Assert.Equal(pack.Downloaded("pack_a.bundle"), pack.Transformer.TransformLocationRoute(pathUnder));
        Assert.Equal("ui/title", pack.Transformer.TransformLocationRoute("ui/title"));
        var containedLater = "mods/" + DlcBundlePathAffix.RuntimePath + "/pack_a.bundle";
        Assert.Equal(containedLater, pack.Transformer.TransformLocationRoute(containedLater));
        Assert.Equal(DlcBundlePathAffix.RuntimePath + "x/pack_a", pack.Transformer.TransformLocationRoute(DlcBundlePathAffix.RuntimePath + "x/pack_a"));
    }

    [Theory]
    [InlineData("relative/folder")]
    [InlineData("{root}/../elsewhere")]
    [InlineData("{root}/a/../b")]
    [InlineData("{root}-sibling")]
    [InlineData("/tmp")]
    public void A_folder_that_is_not_plainly_inside_the_download_root_is_refused(string folder)
    {
        using var pack = new AddOnPack();
        var path = folder.Replace("{root}", pack.DownloadRoot, StringComparison.Ordinal);

        Assert.False(pack.Transformer.CanRouteTo(path));
        Assert.Throws<ArgumentException>(() => pack.Host.Await(() => pack.Transformer.ChangeAccessPathTo(path)));
        Assert.Null(pack.Host.Engine.Assets.AddressTransform);
    }

    [Fact]
    public void The_loader_reads_a_rewritten_path_only_inside_the_redirected_folder()
    {
        using var pack = new AddOnPack();
        var assets = pack.Host.Engine.Assets;
        pack.Host.Await(() => pack.Transformer.ChangeAccessPathTo(Path.Combine(pack.DownloadRoot, "pack")));

        foreach (var outside in new[] { pack.StoreFolder + "/catalogue.json", pack.DownloadRoot + "/pack/../asset-status.json", pack.DownloadRoot + "/packed/x" })
        {
            assets.AddressTransform = _ => outside;
            Assert.Throws<ArgumentException>(() => assets.Load<byte[]>("any"));
        }
    }

    [Fact]
    public void A_second_redirection_replaces_the_folder_and_leaves_one_hook()
    {
        using var pack = new AddOnPack();
        var first = Path.Combine(pack.DownloadRoot, "one");
        var second = Path.Combine(pack.DownloadRoot, "two");
        var assets = pack.Host.Engine.Assets;
        assets.AddressTransform = a => a == "old" ? "save/InitialSaveData" : a;

        pack.Host.Await(() => pack.Transformer.ChangeAccessPathTo(first));
        pack.Host.Await(() => pack.Transformer.ChangeAccessPathTo(second));

        var rewritten = assets.AddressTransform!(DlcBundlePathAffix.RuntimePath + "/a");
        Assert.Equal(Path.Combine(second, "a"), rewritten);
        Assert.Equal("save/InitialSaveData", assets.AddressTransform("old"));

        pack.Transformer.Dispose();
        Assert.Equal(DlcBundlePathAffix.RuntimePath + "/a", assets.AddressTransform!(DlcBundlePathAffix.RuntimePath + "/a"));
    }

    [Fact]
    public void A_second_transformer_removes_its_own_object_and_the_first_stays()
    {
        using var pack = new AddOnPack();
        var second = new GameObject("Another").AddComponent<DlcPathTransformer>();
        pack.Host.Step();

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(pack.Transformer, pack.Host.Run(() => DlcPathTransformer.Instance));
        Assert.True(pack.Host.Run(() => DlcPathTransformer.IsInitialized));
    }

    [Theory]
    [InlineData("dlc_pack_01_sprite.png", true)]
    [InlineData("/storage/packs/dlc_pack_01_sprite.png", true)]
    [InlineData("/storage/packs/old_dlc_pack_01_sprite.png", false)]
    [InlineData("/storage/packs/dlc_pack_01_sprite.png.bak", false)]
    [InlineData("/storage/dlc_pack_01_sprite.png/evil.json", false)]
    public void A_platform_file_belongs_to_the_pack_only_by_its_exact_name(string path, bool belongs)
    {
        var data = new PurchaseData { AssetFiles = [new PurchaseAssetFile { FileName = "dlc_pack_01_sprite.png", Size = 1, Sha256 = new string('A', 64) }] };
        Assert.Equal(belongs, data.IsContainsPathBy(path));
    }

    [Theory]
    [InlineData("plugin.dll")]
    [InlineData("run.sh")]
    [InlineData("../escape.json")]
    [InlineData("nested/file.json")]
    public void A_catalogue_that_names_anything_but_a_plain_data_file_is_refused(string name)
    {
        var data = new PurchaseData { AssetFiles = [new PurchaseAssetFile { FileName = name, Size = 1, Sha256 = new string('A', 64) }] };
        var error = Assert.Throws<InvalidDataException>(data.Validate);
        Assert.Contains(name, error.Message, StringComparison.Ordinal);
    }
}
