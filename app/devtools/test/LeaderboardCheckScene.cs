using System.Numerics;
using App.Scenes;
using App.Systems.Boot;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.DevTools.Tests;

/// <summary>
/// A developer's room for the Endless Dungeon's leaderboard: the player stands at the origin, not playable, before a
/// panel of world-space buttons that read her own entry, page through the board and post a score she sets; every
/// answer goes to the log. Opened by "--leaderboard-check"; editing the local profile (platform-user.json) posts as
/// another user.
/// </summary>
public sealed class LeaderboardCheckScene : SceneBuilder
{
    public const string Name = "LeaderboardCheck";
    public const string RouteAddress = "routes/LeaderboardCheck";

    /// <summary>World units per canvas unit of the panel.</summary>
    public const float PanelScale = 0.0025f;

    private static readonly Color FloorColor = new(0.24f, 0.26f, 0.3f);
    private static readonly Color WallColor = new(0.34f, 0.36f, 0.42f);

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public override void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.AddMainSceneManager<TestSceneManager>();
        context.CreateObject(nameof(TestScenePlayerManager)).AddComponent<TestScenePlayerManager>();
        Room(context);
        Panel(context);
    }

    /// <summary>The panel of buttons in front of the origin, its check injected with the scene.</summary>
    public static OculusServerClientTest Panel(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var panel = context.CreateObject("LeaderboardPanel");
        panel.Transform.Position = new Vector3(0f, 1.5f, -2.1f);
        panel.Transform.LocalScale = new Vector3(PanelScale);
        panel.AddComponent<Canvas>().Size = new Vector2(900f, 520f);
        panel.AddComponent<Image>().Color = ModalUi.PanelColor with { A = 0.94f };
        ModalUi.Text(panel, "Title", 40f, new Vector2(0f, 215f), new Vector2(860f, 56f)).Content = "Leaderboard check";
        ModalUi.Text(panel, "Hint", 22f, new Vector2(0f, 170f), new Vector2(860f, 34f)).Content = "Answers go to the log. Edit platform-user.json to post as another user.";

        var test = panel.AddComponent<OculusServerClientTest>();
        test.GetMyRankButton = Button(panel, "GetMyRankButton", "My entry", new Vector2(0f, 100f), new Vector2(320f, 64f));
        test.PrevPageButton = Button(panel, "PrevPageButton", "< Page", new Vector2(-260f, 0f), new Vector2(200f, 64f));
        test.CurrentPageText = ModalUi.Text(panel, "CurrentPageText", 34f, new Vector2(0f, 0f), new Vector2(220f, 64f));
        test.NextPageButton = Button(panel, "NextPageButton", "Page >", new Vector2(260f, 0f), new Vector2(200f, 64f));
        test.ScoreDownButton = Button(panel, "ScoreDownButton", "Score - 1", new Vector2(-260f, -100f), new Vector2(200f, 64f));
        test.ScoreText = ModalUi.Text(panel, "ScoreText", 34f, new Vector2(0f, -100f), new Vector2(220f, 64f));
        test.ScoreUpButton = Button(panel, "ScoreUpButton", "Score + 1", new Vector2(260f, -100f), new Vector2(200f, 64f));
        test.ScoreSendButton = Button(panel, "ScoreSendButton", "Send the score", new Vector2(0f, -195f), new Vector2(320f, 64f));
        return test;
    }

    private static Button Button(GameObject parent, string name, string label, Vector2 position, Vector2 size)
        => ModalUi.Button(parent, name, () => label, position, size, 28f);

    private static void Room(SceneBuildContext context)
    {
        CheckLight.Create(context, "Sun", new Vector3(-0.3f, -1f, -0.6f), new Color(1f, 0.97f, 0.92f), 0.9f);
        Shape(context, "Floor", Mesh.Plane, Vector3.Zero, new Vector3(1.2f, 1f, 1.2f), FloorColor);
        Shape(context, "BackWall", Mesh.Box, new Vector3(0f, 2f, -3f), new Vector3(8f, 4f, 0.2f), WallColor);
    }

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
