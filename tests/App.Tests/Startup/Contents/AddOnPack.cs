using System.Security.Cryptography;
using App.Systems.PurchaseContents;
using App.Systems.PurchaseContents.Oculus;
using Platform.Engine;
using Platform.Hosting;
using Platform.Services;

namespace App.Tests.Startup.Contents;

/// <summary>
/// A headless game with a local store that offers a two-file add-on pack (a PNG and a scene layout), the game's
/// catalogue of that pack, the content source, the repository and the path redirection.
/// </summary>
internal sealed class AddOnPack : IDisposable
{
    public const string SpriteFile = "dlc_pack_01_sprite.png";
    public const string SceneFile = "dlc_pack_01_scene.json";

    public static readonly byte[] Sprite = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
    public const string GoodLayout = """{ "objects": ["Banner", "Lantern"] }""";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorlen-addon-" + Guid.NewGuid().ToString("N"));

    /// <param name="layout">The pack scene's layout.</param>
    /// <param name="extraCatalogueFiles">Files the game's catalogue lists that the store does not offer.</param>
    /// <param name="bytesPerFrame">How fast the store downloads.</param>
    /// <param name="spritePadding">Bytes added to the sprite, to make its download longer.</param>
    public AddOnPack(string layout = GoodLayout, string[]? extraCatalogueFiles = null, int bytesPerFrame = 8, int spritePadding = 0)
    {
        StoreFolder = Path.Combine(_folder, "store");
        Directory.CreateDirectory(StoreFolder);
        File.WriteAllBytes(Path.Combine(StoreFolder, SpriteFile), [.. Sprite, .. new byte[spritePadding]]);
        File.WriteAllText(Path.Combine(StoreFolder, SceneFile), layout);
        var offered = new[] { SpriteFile, SceneFile }.Select(Describe).ToArray();
        File.WriteAllText(Path.Combine(StoreFolder, DownloadableAssetsCatalogue.FileName), StoreCatalogue(offered));
        var files = offered.Concat((extraCatalogueFiles ?? []).Select(n => new PurchaseAssetFile { FileName = n, Size = 1, Sha256 = new string('0', 64) })).ToArray();

        Host = GameHost.Create(o =>
        {
            o.DataDirectory = Path.Combine(_folder, "data");
            PurchaseContentsTestScene.Register(o.Scenes);
        });
        Host.Engine.Console.MessageLogged += e => Log.Add(e.Message);
        Host.Engine.Scenes.CreateScene("Title");
        Store = new LocalDownloadableAssetStore(StoreFolder, Path.Combine(_folder, "downloads"), Host.Engine.Loop) { BytesPerFrame = bytesPerFrame };
        Checker = new OculusPurchaseChecker(Store) { DownloadStallSecond = 2f };
        Database = new PurchaseContentsDatabase
        {
            AdditionalContentsKey = new PurchaseData { AssetFiles = files },
            ContentsLoadTestSprite = "dlc_pack_01_sprite",
            ContentsLoadTestScene = PurchaseContentsTestScene.LayoutName,
        };
        Repository = new PurchaseContentsRepository(Checker, Database);
        Transformer = new GameObject(nameof(DlcPathTransformer)).AddComponent<DlcPathTransformer>();
        Transformer.Contract(Host.Engine.Assets, Store);
    }

    public GameHost Host { get; }

    public string StoreFolder { get; }

    public LocalDownloadableAssetStore Store { get; }

    public OculusPurchaseChecker Checker { get; }

    public PurchaseContentsDatabase Database { get; }

    public PurchaseContentsRepository Repository { get; }

    public DlcPathTransformer Transformer { get; }

    public List<string> Log { get; } = new();

    public string DownloadRoot => Store.DownloadRoot;

    public string Downloaded(string file) => Path.Combine(DownloadRoot, file);

    public T Await<T>(Func<PurchaseContentsRepository, ValueTask<T>> operation) => Host.Await(() => operation(Repository));

    public void Dispose()
    {
        Repository.Dispose();
        Checker.Dispose();
        Store.Dispose();
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private PurchaseAssetFile Describe(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(StoreFolder, name));
        return new PurchaseAssetFile { FileName = name, Size = bytes.Length, Sha256 = Convert.ToHexString(SHA256.HashData(bytes)) };
    }

    private static string StoreCatalogue(IEnumerable<PurchaseAssetFile> files)
    {
        var entries = files.Select((f, i) => $$"""{ "assetId": {{100 + i}}, "fileName": "{{f.FileName}}", "size": {{f.Size}}, "sha256": "{{f.Sha256}}" }""");
        return "{ \"files\": [" + string.Join(", ", entries) + "] }";
    }
}
