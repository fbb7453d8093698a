using System.Text.Json.Serialization;
using Platform.Engine;

namespace App.Systems.PurchaseContents;

/// <summary>The layout of a scene that comes with the add-on pack: the names of its objects.</summary>
public sealed class PurchaseContentsSceneLayout
{
    [JsonPropertyName("objects")]
    public IReadOnlyList<string> Objects { get; set; } = [];
}

/// <summary>
/// The scene of the add-on pack that an install test-loads. Its layout is read from the pack, so it loads only when
/// the pack's files are in place and the pack directory is redirected to them.
/// </summary>
public static class PurchaseContentsTestScene
{
    public const string Name = "PurchaseContentsTestScene";

    /// <summary>The layout's name under the pack directory.</summary>
    public const string LayoutName = "dlc_pack_01_scene";

    public static string Address => DlcBundlePathAffix.RuntimePath + "/" + LayoutName;

    public static void Register(SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, Build, Address);
    }

    private static void Build(SceneBuildContext context)
    {
        PurchaseContentsJsonContext.AddTo(context.Engine.Assets);
        using var layout = context.Engine.Assets.Load<PurchaseContentsSceneLayout>(Address);
        foreach (var name in layout.Asset.Objects)
        {
            if (string.IsNullOrWhiteSpace(name))
            {
                throw new InvalidDataException($"The add-on scene layout '{Address}' has an object without a name.");
            }

            context.CreateObject(name);
        }
    }
}
