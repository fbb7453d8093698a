/*
 * Builds a district's scene in code, without an authored scene asset. BuilderOf turns a scene name
 * into a factory, and Build then adds the scene manager, the square, the player manager and a
 * world-space canvas, in that order. The canvas holds the labels, the exits and, in Hiroba, the
 * quest board. Texts are passed as functions, so language, time slot and quest are read when a
 * label asks, not at build time. The behaviours placed here do the work later; this class only
 * hands them their buttons, panels and player.
 */
using System.Numerics;
using App.Dungeons;
using App.Localizations;
using App.Players.Cameras;
using App.Scenes;
using App.Scenes.Title.Layout;
using App.Systems;
using App.Systems.Boot;
using App.Systems.SceneRoutes.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Towns;

/// <summary>
/// A town district until the town is built: a small lit square under the sky of the town's situation and time of day,
/// with the district's name, the quest board in the square, and a panel of the districts one can go to. The player
/// arrives at its middle facing the panels.
/// </summary>
public sealed class TownStandInScene : SceneBuilder
{
    public const string TextsAddress = "localization/town/TownStandInTexts";
    public const string TrainingStageRouteAddress = "routes/BattleTrainingStage";

    /// <summary>
    /// Distance in world units from the origin to the canvas; Build also derives the canvas scale
    /// from it, so changing it keeps the apparent size.
    /// </summary>
    private const float CanvasDistance = 2.2f;
    private static readonly Vector2 CanvasSize = new(1280f, 720f);

    private readonly string _district;

    public TownStandInScene(string district)
    {
        // Only a blank name is refused; an unknown one is accepted and gets the Zevivariv texts
        // through DistrictKey.
        ArgumentException.ThrowIfNullOrWhiteSpace(district);
        _district = district;
    }

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    /// <summary>The stand-in of a district's scene, or none for a scene that is no district.</summary>
    public static Func<SceneBuilder>? BuilderOf(string scene) => scene switch
    {
        GameScenes.Hiroba or GameScenes.Uraroji or GameScenes.Shigai or GameScenes.Tailor or GameScenes.Zevivariv => () => new TownStandInScene(scene),
        GameScenes.ZevivarivClosed => static () => new TownStandInScene(GameScenes.Zevivariv),
        _ => null,
    };

    public override void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var assets = context.Engine.Assets;
        // Registered before the load below, which needs the type information to read the text
        // collection from JSON.
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        LocalizeStringCollection texts;
        using (var handle = assets.Load<LocalizeStringCollection>(TextsAddress))
        {
            texts = handle.Asset;
        }

        // The board and the exits both take a TownSceneManager in their Contract, so the scene has
        // to provide one.
        context.AddMainSceneManager<TownSceneManager>();
        TownStandInSquare.Build(context, _district);
        var player = context.CreateObject(nameof(TownPlayerManager)).AddComponent<TownPlayerManager>();

        var canvasObject = context.CreateObject("TownCanvas");
        canvasObject.Transform.Position = new Vector3(0f, PCMainCameraRig.EyeHeight, -CanvasDistance);
        // Height that a 60 degree vertical view covers at the canvas distance: 2 × 2.2 × tan 30°
        // is about 2.54. Divided by the 720 canvas units it gives a scale of about 0.0035, so the
        // canvas just fills such a view from the origin at eye height.
        var viewHeight = 2f * CanvasDistance * MathF.Tan(30f * MathF.PI / 180f);
        canvasObject.Transform.LocalScale = new Vector3(viewHeight / CanvasSize.Y);
        canvasObject.AddComponent<Canvas>().Size = CanvasSize;

        var name = texts[DistrictKey(_district)];
        var noon = texts["noon"];
        var night = texts["night"];
        // Without a town situation manager the comparison with Night is false, so the label falls
        // back to noon.
        TitleUi.Label(canvasObject, "DistrictName", () => $"{name.GetCurrentLocaleString()}  ·  {(GameMaster.Instance.TownSituationManagerOrNone?.CurrentTownTimeSlot == TownTimeSlot.Night ? night : noon).GetCurrentLocaleString()}", 34f, new Vector2(0f, 300f), new Vector2(900f, 56f), TextAlignment.MiddleCenter, TitleUi.AccentColor);

        var cleared = texts["dungeonCleared"];
        var defeated = texts["dungeonDefeated"];
        // Added before its label, because the label's function reads the outcome from this
        // component; any outcome other than the two named gives an empty text.
        var outcome = canvasObject.AddComponent<StandInDungeonOutcome>();
        outcome.OutcomeText = TitleUi.Label(canvasObject, "DungeonOutcome", () => outcome.Outcome switch
        {
            DungeonOutcome.Cleared => cleared.GetCurrentLocaleString(),
            DungeonOutcome.Defeated => defeated.GetCurrentLocaleString(),
            _ => string.Empty,
        }, 30f, new Vector2(0f, 250f), new Vector2(1100f, 48f), TextAlignment.MiddleCenter, TitleUi.TextColor);

        // Only Hiroba has a board; BuildExits checks the same condition to leave room for it.
        if (_district == GameScenes.Hiroba)
        {
            BuildBoard(canvasObject, texts, player);
        }

        BuildExits(canvasObject, texts, player, context.Engine.ProjectContext.Resolve<SceneRouteLoader>());
    }

    /// <summary>
    /// Maps a scene name to its key in the town texts; every name not listed, Zevivariv included,
    /// ends in the last arm.
    /// </summary>
    private static string DistrictKey(string district) => district switch
    {
        GameScenes.Hiroba => "hiroba",
        GameScenes.Uraroji => "uraroji",
        GameScenes.Shigai => "shigai",
        GameScenes.Tailor => "tailor",
        _ => "zevivariv",
    };

    /// <summary>
    /// Builds the board's panel and wires it to StandInQuestBoard, which throws when it starts
    /// without a player manager or an order button. The paper and the no-request label share the
    /// panel, and the board's Show switches between them.
    /// </summary>
    private static void BuildBoard(GameObject canvas, LocalizeStringCollection texts, TownPlayerManager player)
    {
        var panel = TitleUi.Panel(canvas, "QuestBoard", new Vector2(-250f, -40f), new Vector2(640f, 460f));
        TitleUi.Label(panel, "Heading", () => texts["boardHeading"].GetCurrentLocaleString(), 32f, new Vector2(0f, 190f), new Vector2(600f, 50f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        var board = panel.AddComponent<StandInQuestBoard>();
        board.TownPlayerManager = player;

        var paper = TitleUi.Box(panel, "QuestPaper", Vector2.Zero, new Vector2(640f, 460f));
        // Reads the quest through the board, so the same label serves whichever quest is shown and
        // has no text while there is none.
        TitleUi.Label(paper, "QuestTitle", () => board.ShownQuest?.Title, 32f, new Vector2(0f, 120f), new Vector2(580f, 56f));
        var description = TitleUi.Label(paper, "QuestDescription", () => board.ShownQuest?.Description, 24f, new Vector2(0f, 10f), new Vector2(560f, 150f), TextAlignment.UpperLeft, TitleUi.DimTextColor);
        description.WordWrap = true;
        board.OrderButton = TitleUi.Button(paper, "OrderButton", () => texts["order"].GetCurrentLocaleString(), new Vector2(0f, -150f), new Vector2(360f, 70f), 28f);
        board.QuestPaper = paper;

        var none = TitleUi.Label(panel, "NoRequest", () => texts["noRequest"].GetCurrentLocaleString(), 26f, new Vector2(0f, 0f), new Vector2(580f, 120f), TextAlignment.MiddleCenter, TitleUi.DimTextColor);
        none.WordWrap = true;
        board.NoRequest = none.GameObject;
    }

    /// <summary>
    /// Builds every exit button, open or not, and leaves the choice to StandInTownExits, which asks
    /// each exit's IsOpen in Start and hides the closed ones.
    /// </summary>
    private void BuildExits(GameObject canvas, LocalizeStringCollection texts, TownPlayerManager player, SceneRouteLoader routes)
    {
        // In Hiroba the board spans x from -570 to 70, so this panel moves to 150 to 550;
        // elsewhere it sits in the centre.
        var panel = TitleUi.Panel(canvas, "Exits", new Vector2(_district == GameScenes.Hiroba ? 350f : 0f, -40f), new Vector2(400f, 460f));
        TitleUi.Label(panel, "Heading", () => texts["exitsHeading"].GetCurrentLocaleString(), 30f, new Vector2(0f, 190f), new Vector2(360f, 50f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        var exits = panel.AddComponent<StandInTownExits>();
        exits.TownPlayerManager = player;
        var list = new List<StandInTownExit>();

        // The key names both the text and the button object, so "hiroba" gives "ToHiroba"; it must
        // not be empty, since its first character is read.
        void Add(string key, string routeAddress, Func<TownSituationManager, bool> isOpen, TownAttentionRequestType pointedBy)
        {
            // The zero position is provisional: Start keeps x and stacks the open buttons
            // downwards from FirstButtonY.
            var button = TitleUi.Button(panel, $"To{char.ToUpperInvariant(key[0])}{key[1..]}", () => texts[key].GetCurrentLocaleString(), Vector2.Zero, new Vector2(340f, 60f), 26f);
            var marker = TitleUi.Label(button.GameObject, "Attention", () => texts["attention"].GetCurrentLocaleString(), 34f, new Vector2(150f, 0f), new Vector2(40f, 60f), TextAlignment.MiddleCenter, TitleUi.AccentColor).GameObject;
            // The route is loaded when the exit is taken, not while the scene is built.
            list.Add(new StandInTownExit(button, () => routes.Load(routeAddress), isOpen, pointedBy, marker));
        }

        var current = _district;
        // The order of these calls is the order on screen. In Hiroba with all its exits open, its
        // own button is hidden and the other four stand at y 115, 43, -29 and -101. An exit
        // pointed at by None never wears the marker, because Point ignores that request.
        Add("hiroba", SceneRouteIds.AddressOf(SceneRouteIds.Hiroba), _ => current != GameScenes.Hiroba, TownAttentionRequestType.None);
        Add("zevivariv", SceneRouteIds.AddressOf(SceneRouteIds.Zevivariv), t => current != GameScenes.Zevivariv && t.CanMoveToZevivariv(), TownAttentionRequestType.ToNandemo);
        Add("uraroji", SceneRouteIds.AddressOf(SceneRouteIds.Uraroji), t => current != GameScenes.Uraroji && t.CanMoveToUraroji(), TownAttentionRequestType.ToRoji);
        Add("shigai", SceneRouteIds.AddressOf(SceneRouteIds.Shigai), t => current != GameScenes.Shigai && t.CanMoveToShigai(), TownAttentionRequestType.ToShigai);
        Add("training", TrainingStageRouteAddress, _ => current == GameScenes.Hiroba, TownAttentionRequestType.None);
        // Start reads this list once to place and subscribe the buttons, so it has to be complete
        // before then.
        exits.Exits = list;
    }
}
