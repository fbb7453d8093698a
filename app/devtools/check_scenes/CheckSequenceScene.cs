/*
 * Builds a test room in code and lays out the world-space panel from which sequences are picked
 * and the player's height, posture, hair and outfit are set. Register hands the registry a
 * factory; Build then adds the installers, the light and shapes, the panel, and last the manager,
 * which receives the finished panel. CheckSequencePanel only creates controls and exposes them
 * through its properties: no press handler is attached here, so behaviour comes from whoever holds
 * the panel. The episode template made by the panel must match the child paths that
 * SequenceRouteButtonView searches.
 */
using System.Numerics;
using App.Scenes;
using App.Scenes.CheckSequence;
using App.Scenes.CheckSequence.Installers;
using App.Systems.Boot;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.DevTools;

/// <summary>The sequence check's room: a floor, a wall and the panel of chapters and episodes before her, with its controls.</summary>
public sealed class CheckSequenceScene : SceneBuilder
{
    /// <summary>
    /// Both the registry key and the tail of RouteAddress, so changing it moves the two together.
    /// </summary>
    public const string Name = "CheckSequence";
    public const string RouteAddress = CheckSceneOption.RouteFolder + Name;

    /// <summary>World units per canvas unit of the panel.</summary>
    public const float PanelScale = 0.0022f;

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // The factory makes a new builder on each call, so no builder instance is shared between
        // builds.
        registry.Register(Name, static () => new CheckSequenceScene());
    }

    public override void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        App.Scenes.CheckSequence.Installers.CheckSequenceInstaller.Install(context);
        context.AddInstaller(new ChapterDatabaseInstaller(context.Engine.Assets));
        CheckLight.Create(context, "Sun", new Vector3(-0.3f, -1f, -0.6f), new Color(1f, 0.97f, 0.92f), 0.9f);
        Shape(context, "Floor", Mesh.Plane, Vector3.Zero, new Vector3(1.2f, 1f, 1.2f), new Color(0.22f, 0.24f, 0.3f));
        Shape(context, "BackWall", Mesh.Box, new Vector3(0f, 2f, -3f), new Vector3(9f, 4f, 0.2f), new Color(0.32f, 0.34f, 0.42f));
        // The panel is complete before the manager exists, so the manager is never handed a
        // half-filled one.
        var panel = CheckSequencePanel.Create(context);
        var manager = context.CreateObject(nameof(CheckSequenceManager)).AddComponent<CheckSequenceManager>();
        // Set only after AddComponent has returned: code that runs during the add still sees no
        // panel.
        manager.Panel = panel;
    }

    /// <summary>
    /// Each shape gets a material of its own, so recolouring one leaves the others as they are. The
    /// scale multiplies the mesh's own size, which is why the floor's numbers are not its size in
    /// world units.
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

/// <summary>The panel's parts: the page controls, where the episode buttons go and their template, and the player's controls.</summary>
public sealed class CheckSequencePanel : Behaviour
{
    /// <summary>
    /// Rows are 104 high and EpisodePosition steps down by 116, which leaves a gap of 12: index 0
    /// stands at 235, index 1 at 119, index 4 at -229. Change the height and the step together, or
    /// rows overlap.
    /// </summary>
    private static readonly Vector2 EpisodeSize = new(860f, 104f);

    /// <summary>
    /// Like the other part properties, null until Create fills it; adding the component by hand
    /// leaves them all null despite their types.
    /// </summary>
    public Transform ButtonParent { get; private set; } = null!;

    public SequenceRouteButtonView ButtonViewObject { get; private set; } = null!;

    public Button NextButton { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    public Text EpisodeNameText { get; private set; } = null!;

    public Button HeightUpButton { get; private set; } = null!;

    public Button HeightDownButton { get; private set; } = null!;

    public Button ApplyHeightButton { get; private set; } = null!;

    public Text PlayerHeightText { get; private set; } = null!;

    public Toggle IsSittingToggle { get; private set; } = null!;

    public Button HairUpButton { get; private set; } = null!;

    public Button HairDownButton { get; private set; } = null!;

    public Button ApplyHairButton { get; private set; } = null!;

    public Text NorivaHairText { get; private set; } = null!;

    public Button DressUpButton { get; private set; } = null!;

    public Button DressDownButton { get; private set; } = null!;

    public Button ApplyDressButton { get; private set; } = null!;

    public Text NorivaDressText { get; private set; } = null!;

    /// <summary>Where the button of episode <paramref name="index"/> stands under the button parent, top down.</summary>
    public static Vector2 EpisodePosition(int index) => new(0f, 235f - (index * 116f));

    public static CheckSequencePanel Create(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var root = context.CreateObject("SequencePanel");
        root.Transform.Position = new Vector3(0f, 1.45f, -2.2f);
        // One value for all three axes. The 1480 by 820 canvas comes out about 3.26 by 1.80 world
        // units.
        root.Transform.LocalScale = new Vector3(CheckSequenceScene.PanelScale);
        root.AddComponent<Canvas>().Size = new Vector2(1480f, 820f);
        // The with expression copies the shared panel colour and changes only the copy's alpha.
        root.AddComponent<Image>().Color = ModalUi.PanelColor with { A = 0.94f };
        var panel = root.AddComponent<CheckSequencePanel>();

        panel.BackButton = Button(root, "BackButton", "<", new Vector2(-690f, 350f), new Vector2(80f, 64f));
        panel.EpisodeNameText = ModalUi.Text(root, "EpisodeNameText", 34f, new Vector2(-250f, 350f), new Vector2(780f, 64f));
        panel.NextButton = Button(root, "NextButton", ">", new Vector2(190f, 350f), new Vector2(80f, 64f));

        // Centred on the same x as the episode name, with a width of 880, so the list runs from
        // -690 to 190, the x positions of the back and next buttons.
        var parent = UILayout.Child(root, "Episodes", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-250f, -20f), new Vector2(880f, 600f));
        panel.ButtonParent = parent.Transform;
        // The template sits under the same parent as the episode buttons, so clearing every child
        // of ButtonParent would destroy it too.
        panel.ButtonViewObject = Template(parent);

        ModalUi.Text(root, "HeightLabel", 26f, new Vector2(480f, 350f), new Vector2(420f, 40f)).Content = "Height (cm)";
        panel.HeightDownButton = Button(root, "HeightDownButton", "-1", new Vector2(360f, 290f), new Vector2(100f, 56f));
        panel.PlayerHeightText = ModalUi.Text(root, "PlayerHeightText", 34f, new Vector2(480f, 290f), new Vector2(120f, 56f));
        panel.HeightUpButton = Button(root, "HeightUpButton", "+1", new Vector2(600f, 290f), new Vector2(100f, 56f));
        // One button applies both the height and the sitting toggle below it, as its label says.
        panel.ApplyHeightButton = Button(root, "ApplyHeightButton", "Apply height and posture", new Vector2(480f, 220f), new Vector2(400f, 56f));
        panel.IsSittingToggle = ModalUi.Toggle(root, "IsSittingToggle", static () => "Sitting", new Vector2(480f, 150f), new Vector2(400f, 56f));

        ModalUi.Text(root, "HairLabel", 26f, new Vector2(480f, 70f), new Vector2(420f, 40f)).Content = "Hair";
        panel.HairDownButton = Button(root, "HairDownButton", "<", new Vector2(320f, 10f), new Vector2(80f, 56f));
        panel.NorivaHairText = ModalUi.Text(root, "NorivaHairText", 28f, new Vector2(480f, 10f), new Vector2(230f, 56f));
        panel.HairUpButton = Button(root, "HairUpButton", ">", new Vector2(640f, 10f), new Vector2(80f, 56f));
        panel.ApplyHairButton = Button(root, "ApplyHairButton", "Apply hair", new Vector2(480f, -60f), new Vector2(400f, 56f));

        // The outfit group repeats the hair group 210 units lower (70 becomes -140, 10 becomes
        // -200, -60 becomes -270); shift whole groups to keep them aligned.
        ModalUi.Text(root, "DressLabel", 26f, new Vector2(480f, -140f), new Vector2(420f, 40f)).Content = "Outfit";
        panel.DressDownButton = Button(root, "DressDownButton", "<", new Vector2(320f, -200f), new Vector2(80f, 56f));
        panel.NorivaDressText = ModalUi.Text(root, "NorivaDressText", 28f, new Vector2(480f, -200f), new Vector2(230f, 56f));
        panel.DressUpButton = Button(root, "DressUpButton", ">", new Vector2(640f, -200f), new Vector2(80f, 56f));
        panel.ApplyDressButton = Button(root, "ApplyDressButton", "Apply outfit", new Vector2(480f, -270f), new Vector2(400f, 56f));
        ModalUi.Text(root, "Hint", 20f, new Vector2(0f, -375f), new Vector2(1400f, 36f)).Content =
            "Point and press an episode to play it; the check comes back on this page when it ends.";
        return panel;
    }

    // The episode button's template, kept inactive: each page copies it once per episode.
    private static SequenceRouteButtonView Template(GameObject parent)
    {
        var holder = UILayout.Child(parent, "EpisodeTemplate", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, EpisodeSize);
        var button = ModalUi.TextButton(holder, "Button", Vector2.Zero, EpisodeSize, 30f);
        // The button's own label would draw over the three texts added below; a button without
        // that child is accepted.
        button.Transform.Find("Label")?.GameObject.SetActive(false);
        // The names "Button", "SequenceName", "SceneName" and "SequenceNote" are lookup keys for
        // SequenceRouteButtonView: renaming one here makes its property throw
        // InvalidOperationException.
        ModalUi.Text(button.GameObject, "SequenceName", 30f, new Vector2(-200f, 22f), new Vector2(420f, 44f), TextAlignment.MiddleLeft);
        ModalUi.Text(button.GameObject, "SceneName", 22f, new Vector2(250f, 22f), new Vector2(320f, 40f), TextAlignment.MiddleRight);
        var note = ModalUi.Text(button.GameObject, "SequenceNote", 19f, new Vector2(0f, -24f), new Vector2(820f, 48f), TextAlignment.MiddleLeft);
        note.WordWrap = true;
        // The view goes on the holder, not on the button, because its paths start with "Button/"
        // and are resolved from its own transform.
        var view = holder.AddComponent<SequenceRouteButtonView>();
        holder.SetActive(false);
        return view;
    }

    /// <summary>
    /// Wraps the fixed label in a function, the form ModalUi.Button takes, and gives all the
    /// panel's plain buttons the same last argument.
    /// </summary>
    private static Button Button(GameObject parent, string name, string label, Vector2 position, Vector2 size)
        => ModalUi.Button(parent, name, () => label, position, size, 28f);
}
