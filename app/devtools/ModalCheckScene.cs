using System.Numerics;
using App.Localizations;
using App.Localizations.UIStrings;
using App.Players.Repositories.Infos;
using App.UI;
using App.UI.Menus;
using App.NorivaSkins;
using App.Players;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Boot;
using App.Systems.Inputs;
using App.Systems.Options;
using App.Systems.Options.Views;
using App.Systems.Pause;
using App.Systems.Pause.Installers;
using App.UI.Menus.Parameters;
using App.Dungeons;
using App.Systems.SaveData;
using App.Systems.SaveData.Installers;
using App.Systems.SaveData.Repositories;
using App.Systems.SceneRoutes.Data;
using App.Systems.SystemData.Repositories;
using App.UI.Modals;
using Autofac;
using Draskel;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>
/// A check scene for the in-game dialogs: the player's rig in a small room with a wall standing between the eye and
/// the dialog, and one of the dialogs opened on the modal's common layer (a confirm with its long press, the settings
/// menu, the save question, or a long text wrapped in its panel), opened again each time it closes. Opened with
/// "--modal-check VIEW"; the options and saves are the development data, so nothing of the player's is written.
/// </summary>
public static class ModalCheckScene
{
    public const string Name = "ModalCheck";

    /// <summary>How far in front of the eye the wall stands: nearer than the dialogs.</summary>
    public const float WallDistance = 0.9f;

    /// <summary>
    /// The registrations are the same for every view; the view itself only reaches the runner and
    /// the hint. A null language is handed to the runner unchanged.
    /// </summary>
    public static void Build(SceneBuildContext context, ModalCheckView view, LocaleType? language = null)
    {
        var engine = context.Engine;
        var assets = engine.Assets;
        CommonApplicationBaseScene.AddSaveDataAssets(context);
        var strings = SettingsModalStrings.Load(assets);
        var routes = engine.ProjectContext.Resolve<SceneRouteLoader>();
        // Made once here, because the delegate below registers this same object and the camera rig
        // taken from its avatar manager.
        var player = CommonApplicationBaseScene.Player(context);
        context.AddInstaller(new UILocalizeStringDataBaseInstaller(UILocalizeStringDataBaseLoader.Load(assets)));
        context.AddInstaller(new SettingsManagerInstaller());
        context.AddInstaller(new PlayerModalInstaller());

        // The keyboard's binds: Enter or Space accepts (held for a long press), Escape cancels, Tab is the menu button.
        context.AddInstaller(new InputEventProviderInstaller(new InjectSettings { InputEventProvider = InputEventProviderType.PC }));
        context.AddInstaller(SettingsModalInstaller.FromLayout(strings));
        context.AddInstaller(SaveModalInstaller.FromLayout(strings));
        // The two tables come from the same loader. This one, from the default address, serves the
        // name dialogs and the menus and is registered itself; the next, from the pause layout's
        // address, feeds the pause and parameters views.
        var dialogStrings = MenuDialogStrings.Load(assets);
        var pauseStrings = MenuDialogStrings.Load(assets, PauseModalLayout.Address);
        // Loaded whichever view was asked for, so a missing or unreadable sample asset stops the
        // build even for a dialog that shows no sample.
        var samples = ModalCheckSamples.Load(assets);
        context.AddInstaller(new PauseSystemInstaller { PauseModalView = PauseModalLayout.MainView(pauseStrings), ExitDungeonModalView = ExitDungeonModalView.Template(assets) });
        context.AddInstaller(new PlayerParametersModalInstaller { ModalView = PlayerParametersModalLayout.View(pauseStrings) });
        context.AddInstaller(new InputPlayerNameModalInstaller
        {
            InputPlayerNameModalView = PlayerNameLayout.InputPlayerNameView(dialogStrings),
            ConfirmPlayerNameModalView = PlayerNameLayout.ConfirmPlayerNameView(dialogStrings),
        });
        MenusCheck.Install(context, dialogStrings);
        context.AddInstaller(new DelegateInstaller(builder =>
        {
            // Both services lead to the one player. ExternallyOwned keeps the container from
            // disposing an object it did not create; the rig and the engine are registered that
            // way for the same reason.
            builder.RegisterInstance(player).AsSelf().As<IPlayerCore>().ExternallyOwned();
            builder.RegisterInstance(player.AvatarManager.MainCameraRig).As<IMainCameraRig>().ExternallyOwned();
            builder.RegisterType<PCLaserBeamController>().As<IDraskelLaserBeamController>().SingleInstance();
            // Single instances, so every class that asks this container for one of these
            // repositories shares its state with the others.
            builder.RegisterType<DummySystemDataRepository>().As<ISystemDataRepository>().SingleInstance();
            builder.RegisterType<DummySaveDataRepository>().As<ISaveDataRepository>().SingleInstance();
            builder.RegisterType<DummySaveRankDataRepository>().As<IRankDataRepository>().SingleInstance();
            builder.RegisterType<GamePlayTimeTracker>().AsSelf().As<IGamePlayTimeTracker>().SingleInstance();
            builder.RegisterType<NorivaSkinPicker>().As<INorivaSkinPicker>().SingleInstance();
            // The lambda puts off reading GameMaster.Instance until something resolves
            // IGameMaster, and reads it again on each resolve, as no single instance is asked for.
            builder.Register(_ => GameMaster.Instance).As<IGameMaster>().ExternallyOwned();
            builder.RegisterType<SaveManager>().AsSelf().SingleInstance();
            builder.RegisterType<PauseController>().AsSelf().SingleInstance();
            builder.RegisterType<PlayerStateManager>().AsSelf().SingleInstance();
            // The route is loaded while this delegate runs, not on resolve, and is bound under an
            // id, so a consumer has to ask for it by that id.
            builder.BindInstanceWithId(CommonApplicationBaseInstaller.SplashScreenRouteId, routes.Load(SceneRouteIds.AddressOf(SceneRouteIds.SplashScreen)));
            // The closed generic type is the key: a consumer asks for ModalViewTemplate of the
            // view it opens, so the templates don't collide.
            builder.RegisterInstance(new ModalViewTemplate<ConfirmPlayerModalView>(ModalCheckLayout.ConfirmView())).AsSelf();
            builder.RegisterInstance(new ModalViewTemplate<ModalCheckTextView>(ModalCheckLayout.TextView(strings))).AsSelf();
            builder.RegisterInstance(new ModalViewTemplate<EndlessDungeon.UI.Battles.EndlessDungeonPeriodAttentionDialog>(EndlessDungeon.UI.Battles.EndlessDungeonPeriodAttentionDialog.Template(assets))).AsSelf();
            builder.RegisterInstance(dialogStrings).AsSelf();
            builder.RegisterInstance(samples).AsSelf();
            ModalCheckPause.Bind(builder, samples);
            builder.RegisterType<DummyPlayerInfoRepository>().As<IPlayerInfoRepository>().SingleInstance();
            builder.RegisterType<PlayerInfoManager>().AsSelf().SingleInstance();
            builder.RegisterType<ModalCheckDialogs>().AsSelf().SingleInstance();
            builder.RegisterType<ModalCheckPause>().AsSelf().SingleInstance();
            builder.RegisterInstance(engine).AsSelf().ExternallyOwned();
        }));

        Room(context);
        var runner = context.CreateObject(nameof(ModalCheckRunner)).AddComponent<ModalCheckRunner>();
        // View and Language are assigned only after AddComponent has returned, so code that runs
        // during that call doesn't see them yet.
        runner.View = view;
        runner.Language = language;
        var hint = context.CreateObject("Hint").AddComponent<ScreenText>();
        // The view's name is lowercased without spaces, so PauseQuest gives "Modal check:
        // pausequest - click a button; Tab: the menu button ends the pause". A view without an arm
        // of its own falls to the last one, so a new view with other controls needs its own arm.
        hint.Text = $"Modal check: {view.ToString().ToLowerInvariant()} - " + view switch
        {
            ModalCheckView.Name => "type on the keys or the keyboard (Shift: capitals, Backspace: delete, Enter: confirm)",
            ModalCheckView.Result or ModalCheckView.Reward => "Enter or Space: A, a click: the trigger",
            ModalCheckView.QuestInfo or ModalCheckView.Inventory or ModalCheckView.Items or ModalCheckView.Battle or ModalCheckView.Equipment
                or ModalCheckView.Enhance or ModalCheckView.Magic or ModalCheckView.Ultimate => "click a button",
            ModalCheckView.Pause or ModalCheckView.PauseQuest or ModalCheckView.PauseDungeon => "click a button; Tab: the menu button ends the pause",
            ModalCheckView.Parameters => "click Back",
            ModalCheckView.Sample => "press 0 (top row) to open the sample, then click its buttons",
            _ => "Enter or Space held: accept, Esc: cancel",
        };
        hint.Position = new Vector2(12f, 10f);
        hint.FontSize = 20f;
    }

    // A floor, a back wall past the dialogs and a wall at the left that stands nearer than them.
    private static void Room(SceneBuildContext context)
    {
        CheckLight.Create(context, "Sun", new Vector3(-0.4f, -1f, -0.7f), new Color(1f, 0.96f, 0.9f), 0.9f);
        Shape(context, "Floor", Mesh.Plane, Vector3.Zero, new Vector3(2f, 1f, 2f), new Color(0.36f, 0.4f, 0.34f));
        Shape(context, "BackWall", Mesh.Box, new Vector3(0f, 1.5f, -4f), new Vector3(8f, 3f, 0.2f), new Color(0.5f, 0.46f, 0.42f));
        // With a box one unit wide, x runs from -0.9 to -0.2, so the wall covers the left and
        // leaves the middle open. Its height is centred on the eye, and its depth follows
        // WallDistance along negative z, the way the player looks.
        Shape(context, "NearWall", Mesh.Box, new Vector3(-0.55f, PCMainCameraRig.EyeHeight, -WallDistance), new Vector3(0.7f, 2.4f, 0.08f), new Color(0.62f, 0.3f, 0.22f));
    }

    /// <summary>
    /// Each call makes its own material, so recolouring one shape leaves the others alone; the name
    /// serves both the object and its material.
    /// </summary>
    private static void Shape(SceneBuildContext context, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = context.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material { Name = name, Color = color };
    }
}
