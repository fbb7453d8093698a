/*
 * Chooses how each town scene is built and fills the districts with what their levels don't hold.
 * BuilderOf maps a scene name to a builder factory, and for a district the builder calls
 * BuildDistrict, which adds the scene manager and installers, lays out the quest board if there is
 * one, and puts up the heading. TownInstaller then gives the container the same text objects the
 * board and heading were built with. GateConfirmLayout supplies the gate's dialog as a template
 * registered there.
 */
using System.Numerics;
using App.Dungeons;
using App.Localizations;
using App.Localizations.UIStrings;
using App.Players;
using App.Players.Cameras;
using App.Scenes;
using App.Scenes.Title.Layout;
using App.Scenes.Town.Stages;
using App.Systems;
using App.Systems.Boot;
using App.UI;
using App.UI.Menus;
using App.UI.Modals;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.UI;

namespace App.Towns;

/// <summary>
/// The town's scenes, each built from its level under <c>levels/town</c>: the five districts (and Zevivariv before it
/// opens) with the town's machinery, the four times of day that light them, and the districts' own sub-scenes.
/// </summary>
public static class TownScenes
{
    /// <summary>
    /// Joined to the scene name with a slash, so it carries none at its end.
    /// </summary>
    public const string LevelFolder = "levels/town";

    /// <summary>The builder of a town scene, or none for a scene that is not the town's.</summary>
    public static Func<SceneBuilder>? BuilderOf(string scene) => scene switch
    {
        GameScenes.Hiroba or GameScenes.Uraroji or GameScenes.Shigai or GameScenes.Tailor or GameScenes.Zevivariv or GameScenes.ZevivarivClosed
            => () => new LevelSceneBuilder($"{LevelFolder}/{scene}", (context, level, root) => BuildDistrict(context, root, scene), parentContractNames: [CommonApplicationBaseScene.ContractName], stepped: true),
        GameScenes.TownNoon or GameScenes.TownNight or GameScenes.TownMidNight or GameScenes.TownRainy
            => () => new LevelSceneBuilder($"{LevelFolder}/{scene}", static (_, level, root) => DungeonAreaScene.ApplyLook(level.Settings, root)),
        GameScenes.UrarojiDlcGate or GameScenes.UrarojiVonnelShop or GameScenes.ShigaiEventEncount
            => () => new LevelSceneBuilder($"{LevelFolder}/{scene}", parentContractNames: [CommonApplicationBaseScene.ContractName]),
        _ => null,
    };

    /// <summary>
    /// Runs while the level is being built, before injection, so it may only add objects and
    /// installers and must not count on injected values.
    /// </summary>
    private static void BuildDistrict(SceneBuildContext context, GameObject root, string scene)
    {
        var assets = context.Engine.Assets;
        var texts = TownTexts.Load(assets);
        QuestBoardLocalizeStringData boardStrings;
        using (var handle = assets.Load<QuestBoardLocalizeStringData>(QuestBoardLocalizeStringData.Address))
        {
            boardStrings = handle.Asset;
        }

        context.AddMainSceneManager<TownSceneManager>();
        context.AddInstaller(new TownInstaller(texts, boardStrings, MenuDialogStrings.Load(assets)));

        // The shops' and the tailor's windows, for the counters the district places.
        if (root.GetComponentInChildren<App.Scenes.Town.Stages.ShopCounter>(includeInactive: true) is not null)
        {
            // The search includes inactive objects, so a counter that starts switched off still
            // brings these bindings. A district without a counter skips loading both installers'
            // content.
            context.AddInstaller(App.Shops.Installers.ShopModalInstaller.FromContent(assets));
            context.AddInstaller(App.Tailor.Installers.TailorModalInstaller.FromContent(assets));
        }

        // A district can't work without this manager: the board is built with it, and it hands her
        // control. A level that lacks one fails here with the scene's name in the message.
        var player = root.GetComponentInChildren<TownPlayerManager>() ?? throw new InvalidOperationException($"The district '{scene}' has no town player manager.");
        // A missing board is allowed. It skips the layout and also selects the lower, larger
        // heading below.
        var board = root.Transform.Find("QuestBoard")?.GameObject;
        if (board is not null)
        {
            QuestBoardLayout.Build(board, texts.Texts, boardStrings, player);
        }

        // Over the way ahead; in the square high over the board, so the board never hides it.
        Heading(root, texts, scene, board is null ? new Vector3(0f, 4.2f, -2f) : new Vector3(0f, 5.0f, 0.5f), board is null ? 0.008f : 0.007f);
    }

    // The district's name and time of day over the way ahead, and the line that says how the last dungeon ended.
    private static void Heading(GameObject root, TownTexts texts, string scene, Vector3 position, float scale)
    {
        var heading = new GameObject("Heading", root.Transform);
        heading.Transform.Position = position;
        heading.Transform.LocalScale = new Vector3(scale);
        // The canvas is sized in its own units and shrunk by the scale: 1100 by 150 at 0.008 comes
        // to 8.8 by 1.2, and at 0.007, over a board, to 7.7 by 1.05.
        heading.AddComponent<Canvas>().Size = new Vector2(1100f, 150f);
        var name = texts.Texts[DistrictKey(scene)];
        // The text is passed as a delegate, so each evaluation reads the current locale and time
        // of day instead of freezing them at build time.
        TitleUi.Label(heading, "DistrictName", () => $"{name.GetCurrentLocaleString()}  ·  {TimeOfDay(texts)}", 40f, new Vector2(0f, 40f), new Vector2(1100f, 60f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        var cleared = texts.Texts["dungeonCleared"];
        var defeated = texts.Texts["dungeonDefeated"];
        // The component comes before its label because the label's delegate reads Outcome from it.
        // OutcomeText must in turn be set before injection: Contract shows or hides the label and
        // replaces TextColor with the won or lost colour, and does neither when the text is null.
        var outcome = heading.AddComponent<DungeonOutcomeLine>();
        outcome.OutcomeText = TitleUi.Label(heading, "DungeonOutcome", () => outcome.Outcome switch
        {
            DungeonOutcome.Cleared => cleared.GetCurrentLocaleString(),
            DungeonOutcome.Defeated => defeated.GetCurrentLocaleString(),
            _ => string.Empty,
        }, 34f, new Vector2(0f, -30f), new Vector2(1100f, 56f), TextAlignment.MiddleCenter, TitleUi.TextColor);
    }

    /// <summary>
    /// Checks the situation before the time slot, in the same order as TownSceneRouteContainer.
    /// With no situation manager the comparison with Night is false, so the heading says noon.
    /// </summary>
    private static string? TimeOfDay(TownTexts texts) => TownSituationManager.GetSituationType() switch
    {
        TownSituation.MidNight => texts["midnight"],
        TownSituation.Rainy => texts["rainy"],
        _ => GameMaster.Instance.TownSituationManagerOrNone?.CurrentTownTimeSlot == TownTimeSlot.Night ? texts["night"] : texts["noon"],
    };

    /// <summary>
    /// The last arm serves both Zevivariv and ZevivarivClosed, the two remaining names BuilderOf
    /// sends to BuildDistrict. A district added there needs its own arm here, or it is headed as
    /// Zevivariv.
    /// </summary>
    private static string DistrictKey(string district) => district switch
    {
        GameScenes.Hiroba => "hiroba",
        GameScenes.Uraroji => "uraroji",
        GameScenes.Shigai => "shigai",
        GameScenes.Tailor => "tailor",
        _ => "zevivariv",
    };
}

/// <summary>
/// A district's bindings: the board's controller; the board's, the gate's and the counter's dialogs; the
/// town's texts; and the camera rig the markers turn to.
/// </summary>
public sealed class TownInstaller(TownTexts texts, QuestBoardLocalizeStringData boardStrings, MenuDialogStrings dialogStrings) : Installer
{
    public override void InstallBindings(ContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(texts).AsSelf();
        builder.RegisterInstance(boardStrings).AsSelf();
        builder.RegisterType<QuestBoardViewController>().AsSelf().SingleInstance();
        // Each template is wrapped in a type closed over its view, so the container can tell the
        // four dialogs apart by type.
        builder.RegisterInstance(new ModalViewTemplate<QuestInformationView>(QuestInformationLayout.QuestInformationView(dialogStrings))).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<ReorderQuestInformationView>(QuestInformationLayout.ReorderQuestInformationView(dialogStrings))).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<InfinityQuestInformationView>(QuestInformationLayout.InfinityQuestInformationView(dialogStrings))).AsSelf();
        builder.RegisterInstance(new ModalViewTemplate<ConfirmPlayerModalView>(GateConfirmLayout.View(texts))).AsSelf();
        // Exposes the controller by its interface, resolving the concrete type at each request, so
        // that type must be resolvable too. ExternallyOwned keeps this second registration from
        // disposing an object it only passes on.
        builder.Register(static c => c.Resolve<App.EndlessDungeon.Rankings.EndlessDungeonLobbyModalController>()).As<IEndlessDungeonLobbyModalController>().ExternallyOwned();
        // The rig belongs to the player's avatar. Without ExternallyOwned the container would take
        // it for its own and dispose it, if disposable, when the district's scope ends.
        builder.Register(static c => c.Resolve<PlayerCore>().AvatarManager.MainCameraRig).As<IMainCameraRig>().ExternallyOwned();
    }
}

/// <summary>The gate's yes-or-no question.</summary>
public static class GateConfirmLayout
{
    /// <summary>
    /// Null texts are refused at once, not later inside the builder delegate.
    /// </summary>
    public static GameObjectTemplate View(TownTexts texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return GameObjectTemplate.FromBuilder("DungeonGateConfirm", root =>
        {
            var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(760f, 340f), () => texts["gateHeading"]);
            var view = root.AddComponent<ConfirmPlayerModalView>();
            ModalUi.Message(panel, "Message", () => texts["gateMessage"], 28f, new Vector2(0f, 30f), new Vector2(680f, 140f));
            // The button centres are 320 apart and each is 260 wide, which leaves a gap of 60 and
            // a row of 580 inside the 760 panel.
            view.AcceptButton = ModalUi.Button(panel, "AcceptButton", () => texts["gateGo"], new Vector2(-160f, -110f), new Vector2(260f, 60f));
            view.CancelButton = ModalUi.Button(panel, "CancelButton", () => texts["gateStay"], new Vector2(160f, -110f), new Vector2(260f, 60f));
        });
    }
}
