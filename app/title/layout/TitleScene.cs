using System.Numerics;
using App.Players.Cameras;
using App.Scenes.Title.Installers;
using App.Scenes.Title.UI;
using App.Systems.Boot;
using App.Utilities;
using Platform.Engine;
using Platform.UI;

namespace App.Scenes.Title;

/// <summary>
/// The title scene: a small lit set behind a world-space menu in front of the player's camera. The player and its camera
/// rig live in the application base; the menu stands where the rig's camera looks at eye height.
/// </summary>
public sealed partial class TitleScene : SceneBuilder
{
    public const string Name = "Title";

    /// <summary>How far in front of the eye the menu stands, in metres.</summary>
    public const float CanvasDistance = 2f;

    public static readonly Vector2 CanvasSize = new(1280f, 720f);

    /// <summary>The centre of every screen of the menu, below the middle so the set's name shows above it.</summary>
    private static readonly Vector2 PanelCentre = new(0f, -80f);

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public override void Build(SceneBuildContext context) => BuildAllSteps(context);

    /// <summary>The build in frames of its own: the set, the menus, the option screens, the modals.</summary>
    public override IEnumerable<SceneBuildYield> BuildInSteps(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var assets = context.Engine.Assets;
        var strings = Layout.TitleStrings.Load(assets);
        assets.AddJsonTypeInfoResolver(TitleJsonContext.Default);
        TitleSettings settings;
        using (var handle = assets.Load<TitleSettings>(TitleSettings.Address))
        {
            settings = handle.Asset;
        }

        context.AddInstaller(new TitleInstaller());

        // The manager is made first, so the game is reset before anything of the title starts.
        context.CreateObject(MainSceneManagerSceneExtensions.ActivatorObjectName).AddComponent<MainSceneManagerActivator>();
        BuildStage(context);
        yield return SceneBuildYield.NextFrame;

        var canvas = MenuCanvas(context, "TitleCanvas", 0f, sortingOrder: 0);
        var manager = context.CreateObject(nameof(TitleUIManager)).AddComponent<TitleUIManager>();
        manager.DiscordUrl = settings.DiscordUrl;
        BuildRootMenu(canvas, strings, manager);
        BuildSaveSlots(canvas, strings, manager);
        BuildDifficulty(canvas, strings, manager);
        BuildCredits(canvas, strings, manager);
        BuildDeveloperPanel(canvas, strings, manager);

        // The flow shows its menu only when it has faded in; hidden as soon as made, so no frame of the build shows them.
        foreach (var screen in new[] { manager.RootUIContainer, manager.SaveDataButtonsContainer, manager.DifficultyButtonsContainer, manager.CreditUIContainer, manager.OverwriteSaveDataUIContainer })
        {
            screen?.SetActive(false);
        }

        yield return SceneBuildYield.NextFrame;

        var options = BuildOptions(canvas, strings);
        manager.TitleOptionViewManager = options;
        var setUp = BuildInitialSetUp(canvas, strings);
        manager.InitialSetUpViewManager = setUp;
        options.GameObject.SetActive(false);
        setUp.GameObject.SetActive(false);
        yield return SceneBuildYield.NextFrame;

        var overwriteWarning = Modal(context, "SaveDataOverwriteWarnModal", strings, "overwriteWarningTitle", "overwriteWarningBody");
        manager.SaveDataOverwriteWarnModal = overwriteWarning;
        var discordWarning = Modal(context, "OpenDiscordWarnModal", strings, "communityWarningTitle", "communityWarningBody");
        manager.OpenDiscordWarnModal = discordWarning;
        manager.StorageNoticeModal = NoticeModal(context);

        var initializer = manager.GameObject.AddComponent<GameObjectInitializer>();
        initializer.TargetGameObjects = [options.GameObject, setUp.GameObject];
        manager.GameObjectInitializer = initializer;
    }

    /// <summary>A canvas standing <see cref="CanvasDistance"/> in front of the eye, minus <paramref name="nearer"/> metres, filling the view's height.</summary>
    private static GameObject MenuCanvas(SceneBuildContext context, string name, float nearer, int sortingOrder)
    {
        var go = context.CreateObject(name);
        var distance = CanvasDistance - nearer;
        go.Transform.Position = new Vector3(0f, PCMainCameraRig.EyeHeight, -distance);
        var viewHeight = 2f * distance * MathF.Tan(30f * MathF.PI / 180f);
        go.Transform.LocalScale = new Vector3(viewHeight / CanvasSize.Y);
        var canvas = go.AddComponent<Canvas>();
        canvas.Size = CanvasSize;
        canvas.SortingOrder = sortingOrder;
        return go;
    }
}
