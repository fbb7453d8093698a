/*
 * Builds a minimal title scene: one canvas with the game's name at eye height, and a manager that
 * runs the scene's start. Build places the objects and adds the manager; the manager's injected
 * Contract passes the music manager to the base class, whose OnInitialized hook then leads from
 * music and sub-scenes to the fade-in.
 */
using System.Numerics;
using App.Players.Cameras;
using App.Scenes;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.UI;

namespace App.Systems.Boot;

/// <summary>Where the title route leads until the title screen is built: the game's name, faded in from black.</summary>
public sealed class TitlePlaceholderScene : SceneBuilder
{
    public const string Name = "Title";

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public override void Build(SceneBuildContext context)
    {
        context.AddMainSceneManager<TitlePlaceholderSceneManager>();
        var display = context.CreateObject("TitleName");
        display.Transform.Position = new Vector3(0f, PCMainCameraRig.EyeHeight, -BootLayout.CanvasDistance);
        // Scales the canvas to fill a 60 degree vertical view: at distance d the view is 2 × d ×
        // tan 30° high, about 1.155 × d, and dividing by the canvas height gives the size of one
        // canvas unit.
        display.Transform.LocalScale = new Vector3(2f * BootLayout.CanvasDistance * MathF.Tan(30f * MathF.PI / 180f) / BootLayout.CanvasSize.Y);
        display.AddComponent<Canvas>().Size = BootLayout.CanvasSize;
        BootLayout.Line(display, "Name", ApplicationEntryScene.GameLogoText, 104f, 40f, new Color(0.95f, 0.9f, 0.75f));
    }
}

/// <summary>Signals the placeholder ready and fades the view in.</summary>
public sealed class TitlePlaceholderSceneManager : BaseMainSceneManager
{
    public const float FadeSecond = 1f;

    [Inject]
    public void Contract(BgmManager bgmManager) => Initialize(bgmManager);

    protected override async ValueTask OnInitialized()
    {
        TryPlayOwnSceneRouteBGM();
        await LoadSubScenes();
        // Sent only after the sub-scenes have loaded and before the blinder lifts, so the fade
        // does not reveal a half-loaded scene.
        NotifySceneReady();
        await PlayerGlobalBlinder.HideBy(FadeSecond);
    }
}
