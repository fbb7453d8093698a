using System.Text.Json.Serialization;
using Platform.Assets;
using Platform.Engine;
using Platform.Logging;

namespace App.Systems.PurchaseContents;

/// <summary>
/// The catalogue of the add-on pack: its files, and a sprite and a scene in it that an install test-loads. The two
/// references are addresses under the pack directory.
/// </summary>
public sealed class PurchaseContentsDatabase
{
    /// <summary>Where the game keeps the catalogue in its content.</summary>
    public const string Address = "contents/PurchaseContentsDatabase";

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    [JsonPropertyName("additionalContentsKey")]
    public PurchaseData AdditionalContentsKey { get; set; } = new();

    /// <summary>A PNG image of the pack, by its name under the pack directory.</summary>
    [JsonPropertyName("contentsLoadTestSprite")]
    public string ContentsLoadTestSprite { get; set; } = string.Empty;

    /// <summary>A scene of the pack, by the name of its layout under the pack directory.</summary>
    [JsonPropertyName("contentsLoadTestScene")]
    public string ContentsLoadTestScene { get; set; } = string.Empty;

    public string TestSpriteAddress => DlcBundlePathAffix.RuntimePath + "/" + ContentsLoadTestSprite;

    public string TestSceneAddress => DlcBundlePathAffix.RuntimePath + "/" + ContentsLoadTestScene;

    /// <summary>Reads the catalogue from the content folder and checks it.</summary>
    public static PurchaseContentsDatabase Load(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        PurchaseContentsJsonContext.AddTo(assets);
        using var handle = assets.Load<PurchaseContentsDatabase>(Address);
        var database = handle.Asset;
        database.AdditionalContentsKey.Validate();
        if (string.IsNullOrWhiteSpace(database.ContentsLoadTestSprite) || string.IsNullOrWhiteSpace(database.ContentsLoadTestScene))
        {
            throw new InvalidDataException($"The add-on catalogue '{Address}' needs a test sprite and a test scene.");
        }

        return database;
    }

    /// <summary>
    /// Loads the test sprite and the test scene from the pack, then lets both go; true when both loaded. A failure is
    /// logged and gives false.
    /// </summary>
    public async ValueTask<bool> TryLoadContents(CancellationToken ct)
    {
        var engine = EngineContext.Current;
        var isSuccess = false;
        Task<AssetHandle<byte[]>>? sprite = null;
        Task<Scene>? scene = null;
        try
        {
            sprite = engine.Assets.LoadAsync<byte[]>(TestSpriteAddress);
            scene = engine.Scenes.LoadSceneAsync(TestSceneAddress, LoadSceneMode.Additive);
            var spriteHandle = await sprite;
            var loadedScene = await scene;
            if (ct.IsCancellationRequested)
            {
                return false;
            }

            isSuccess = spriteHandle.Asset.AsSpan().StartsWith(PngSignature) && loadedScene.IsLoaded;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Debug.LogError("failed TryLoadContents");
            Debug.LogException(e);
        }
        finally
        {
            if (!ct.IsCancellationRequested)
            {
                await Release(engine, sprite, scene);
            }
        }

        return isSuccess;
    }

    // Lets go of whichever load succeeded, so that a failed test load leaves no handle or scene behind.
    private static async ValueTask Release(Engine engine, Task<AssetHandle<byte[]>>? sprite, Task<Scene>? scene)
    {
        try
        {
            if (sprite is not null)
            {
                (await sprite).Dispose();
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The load's own failure was reported above.
        }

        try
        {
            if (scene is not null && await scene is { IsLoaded: true } loaded)
            {
                await engine.Scenes.UnloadSceneAsync(loaded);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // As above.
        }
    }
}
