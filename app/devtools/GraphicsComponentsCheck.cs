/*
 * Lays out a set of graphics components in one scene and lets a driver play them. Build sets the
 * language, creates the camera, sun, floor, figures, cubes, overdraw timeline and stage pager, and
 * last spawns the photo camera and the book as children of the view. GraphicsComponentsCheckDriver
 * receives the pager, its texts, the book and the camera controller through properties, then runs
 * one async loop from Start. The floor and the overdraw director are assembled while inactive and
 * switched on once configured, an order to keep when adding to them.
 */
using System.Numerics;
using App.Graphics.K2;
using App.Graphics.Lights;
using App.Graphics.Photos;
using App.Items.ConsumableItems.Entities.Books;
using App.Items.ConsumableItems.Entities.SnapCameras;
using App.Localizations;
using App.Systems;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;

namespace App.DevTools;

/// <summary>
/// The graphics components in one view: figures with drop shadows on a floor, two cubes lit by a light switcher, the
/// K2 tier held at Middle, the stage pager stepping through the stage keywords, a static batching breaker, the photo
/// camera held up with its finder's live picture (it takes a photo after two seconds) and an open book. Opened with
/// "--graphics-components-check", in the language "--language" names (Japanese otherwise).
/// </summary>
public static class GraphicsComponentsCheck
{
    public const string Name = "GraphicsComponentsCheck";
    public const string Flag = "--graphics-components-check";
    public const string OverDrawTimeline = "timelines/devtools/GraphicsCheckOverDraw";

    public static void Build(SceneBuildContext context, LocaleType language)
    {
        ArgumentNullException.ThrowIfNull(context);
        // This changes the shared GameMaster, and comes first so that the font installer and the
        // texts below are set up under the chosen language.
        GameMaster.Instance.ChangeLocaleTo(language);
        context.AddInstaller(new LocaleFontInstaller());
        var camera = context.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 1.6f, 3.2f);
        camera.Transform.LookAt(new Vector3(0f, 0.9f, 0f));
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.08f, 0.09f, 0.14f);
        var sun = CheckLight.Create(context, "Sun", new Vector3(0.4f, -1f, -0.5f), new Color(1f, 0.95f, 0.85f), 1f);

        // The box is 0.1 thick and centred at -0.05, so its top lies at y = 0, the height from
        // which the figures' feet are measured.
        var floor = EnemyArena.Solid(context, "Floor", Mesh.Box, new Vector3(0f, -0.05f, -1f), new Vector3(8f, 0.1f, 6f), new Color(0.3f, 0.32f, 0.36f));
        floor.AddComponent<Platform.Physics.BoxCollider>();

        // The floor is static scenery the overdraw timeline fades to violet and back, in a loop.
        floor.SetActive(false);
        var floorChanger = floor.AddComponent<Tolvane.Kirunes.MaterialEffectors.KiruneMaterialPropertyChanger>();
        var effector = floor.AddComponent<Tolvane.Kirunes.MaterialEffectors.KiruneMaterialEffector>();
        effector.TargetMaterialPropertyChangers = [floorChanger];
        floor.AddComponent<Graphics.OverDraws.StaticOverDrawTarget>().MaterialEffector = effector;
        // Switching the floor on only now means that whatever its components do on waking finds
        // the effector and its list of changers already assigned.
        floor.SetActive(true);

        // Figures on the floor and one in the air: the higher, the smaller its shadow.
        Figure(context, "Standing", new Vector3(-1.2f, 0f, -2f));
        Figure(context, "Jumping", new Vector3(-0.7f, 1.2f, -1.2f));
        Figure(context, "High", new Vector3(1.5f, 3f, -1.6f));

        // The light switcher hands the sun to two cubes; a third keeps its own look beside them.
        var lit = new[]
        {
            EnemyArena.Solid(context, "Lit cube A", Mesh.Box, new Vector3(0.4f, 0.25f, -0.6f), new Vector3(0.4f), new Color(0.8f, 0.7f, 0.5f)).GetComponent<MeshRenderer>()!,
            EnemyArena.Solid(context, "Lit cube B", Mesh.Box, new Vector3(1f, 0.25f, -0.4f), new Vector3(0.4f), new Color(0.5f, 0.7f, 0.8f)).GetComponent<MeshRenderer>()!,
        };
        context.CreateObject("Light switcher").AddComponent<LightSwitcher>().Configure(sun, 0.6f, lit);
        var unbatched = EnemyArena.Solid(context, "Unbatched cube", Mesh.Box, new Vector3(2.1f, 0.25f, -0.6f), new Vector3(0.4f), new Color(0.6f, 0.5f, 0.75f)).GetComponent<MeshRenderer>()!;
        context.CreateObject("Static batching breaker").AddComponent<StaticSrpBreaker>().Configure([(unbatched, 0)]);
        context.CreateObject("K2 tier").AddComponent<K2ShaderChanger>().SetK2ShaderLodLevel = K2ShaderLodLevel.Middle;

        var caption = CheckCaption.Create(context);
        caption.Text = "Graphics check: drop shadows, light switcher (cubes), K2 tier Middle, stage pager, overdraw (floor), photo camera finder, open book";
        var overdraw = context.CreateObject("Overdraw director");
        overdraw.SetActive(false);
        var director = overdraw.AddComponent<Platform.Timelines.PlayableDirector>();
        // The loaded timeline is tied to the director's lifetime, because it is needed for as long
        // as the loop plays; Spawn, by contrast, lets go of its prefab once the copy is made.
        director.PlayableAsset = context.Engine.Assets.Load<Platform.Timelines.TimelineAsset>(OverDrawTimeline).ReleaseWith(director).Asset;
        director.ExtrapolationMode = Platform.Timelines.DirectorWrapMode.Loop;
        director.PlayOnAwake = true;
        // PlayOnAwake takes effect on activation, so the asset and the loop mode must be in place
        // before this line.
        overdraw.SetActive(true);
        var stage = CheckCaption.Create(context, 20f, "Stage");
        stage.Position = new Vector2(14f, 44f);
        var pager = context.CreateObject("Stage pager");
        // The pager is given these two texts to fill, and the driver reads their content back into
        // the on-screen stage caption.
        var keyword = new GameObject("Keyword", pager.Transform).AddComponent<Text>();
        var stageName = new GameObject("Stage name", pager.Transform).AddComponent<Text>();
        var changer = pager.AddComponent<K2ShaderStageChanger>();
        changer.Configure(null, null, StageNameTexts, keyword, stageName);
        var driver = pager.AddComponent<GraphicsComponentsCheckDriver>();
        driver.Pager = changer;
        driver.Keyword = keyword;
        driver.StageName = stageName;
        driver.StageCaption = stage;

        // Held up in front of the view: the camera, lens to the scene, and the book open beside it.
        var view = camera.Transform;
        var snap = Spawn<SnapCamera>(context, "prefabs/items/snap_camera", view, new Vector3(0.16f, -0.18f, -0.45f));
        var book = Spawn<Book>(context, "prefabs/items/book_meigian", view, new Vector3(-0.2f, -0.27f, -0.46f));
        // Spawn resets the rotation to identity, so the turn has to come after it. These angles
        // are radians, about 17 degrees of yaw and -14 of pitch, unlike the degrees of
        // LocalEulerAngles.
        book.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.25f, 0f);
        driver.Book = book;
        driver.Camera = snap.CameraController;
    }

    /// <summary>Names of the stages as the pager shows them, default first.</summary>
    public static IReadOnlyList<LocalizeLargeStringTable> StageNameTexts { get; } =
    [
        new("標準", "Default", "标准", "기본", "Par défaut", "Standard", "Predeterminado", "Predefinito"),
        new("洞窟", "Cave", "洞窟", "동굴", "Grotte", "Höhle", "Cueva", "Grotta"),
        new("遺跡", "Ruins", "遗迹", "유적", "Ruines", "Ruinen", "Ruinas", "Rovine"),
        new("塔", "Tower", "塔", "탑", "Tour", "Turm", "Torre", "Torre"),
        new("深洞", "Deep cave", "深洞", "깊은 동굴", "Grotte profonde", "Tiefe Höhle", "Cueva profunda", "Grotta profonda"),
        new("空洞", "Hollow", "空洞", "공동", "Caverne creuse", "Hohlraum", "Caverna hueca", "Caverna cava"),
        new("反転遺跡", "Inverted ruins", "倒置遗迹", "반전 유적", "Ruines inversées", "Verkehrte Ruinen", "Ruinas invertidas", "Rovine rovesciate"),
        new("緑の遺跡", "Overgrown ruins", "草木遗迹", "풀숲 유적", "Ruines envahies", "Überwucherte Ruinen", "Ruinas cubiertas", "Rovine invase"),
        new("尖塔", "Spire", "尖塔", "첨탑", "Flèche", "Turmspitze", "Aguja", "Guglia"),
        new("鐘楼", "Belfry", "钟楼", "종루", "Beffroi", "Glockenturm", "Campanario", "Campanile"),
        new("町", "Town", "城镇", "마을", "Ville", "Stadt", "Pueblo", "Città"),
        new("夜の町", "Town at night", "夜晚的城镇", "밤의 마을", "Ville de nuit", "Stadt bei Nacht", "Pueblo de noche", "Città di notte"),
    ];

    /// <summary>
    /// Makes three separate objects: the body, a flat shadow disc and the caster that places the
    /// disc. None is a child of another, so moving a body later would leave its shadow behind.
    /// </summary>
    private static void Figure(SceneBuildContext context, string name, Vector3 feet)
    {
        var body = EnemyArena.Solid(context, name, Mesh.Capsule, feet + new Vector3(0f, 0.6f, 0f), new Vector3(0.35f, 0.5f, 0.35f), new Color(0.62f, 0.55f, 0.7f));
        body.Layer = 0;
        var shadow = context.CreateObject(name + " shadow");
        // Squashing the cylinder to 0.005 makes it a disc. It gets no position here, since the
        // caster is handed its transform to move.
        shadow.Transform.LocalScale = new Vector3(0.55f, 0.005f, 0.55f);
        var renderer = shadow.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cylinder;
        renderer.CastShadows = false;
        renderer.SharedMaterial = new Material { Name = "Drop shadow", Color = new Color(0f, 0f, 0f, 0.55f) };
        var invoker = context.CreateObject(name + " shadow caster");
        invoker.Transform.Position = feet + new Vector3(0f, 0.05f, 0f);
        // The probe goes straight down from 0.05 above the feet and reaches 5 units. For the
        // figure at height 3 the floor is 3.05 away, still within reach; feet above 4.95 would be
        // out of it. The mask holds only the Field layer's bit, so colliders on other layers are
        // ignored.
        invoker.AddComponent<DropShadowUpdateInvoker>().Configure(shadow.Transform, renderer, -Vector3.UnitY, distance: 5f, glOffset: 0.01f, mask: 1 << LayerNumber.Field);
    }

    /// <summary>
    /// Instantiates the prefab under the parent at a local offset and returns its T component. A
    /// template without that component throws, naming the address, instead of handing back null.
    /// </summary>
    private static T Spawn<T>(SceneBuildContext context, string address, Transform parent, Vector3 local)
        where T : Component
    {
        using var prefab = context.Engine.Assets.Load<Prefab>(address);
        var copy = EngineObject.Instantiate(prefab.Asset, parent);
        copy.Transform.LocalPosition = local;
        copy.Transform.LocalRotation = Quaternion.Identity;
        if (copy.GetComponent<Platform.Physics.Rigidbody>() is { } body)
        {
            // A kinematic body is not pulled by gravity, so the item stays where it is held in
            // front of the view.
            body.IsKinematic = true;
        }

        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"The template \"{address}\" has no {typeof(T).Name}.");
    }
}

/// <summary>Opens the check's book, turns the camera on and takes one photo, and steps the stage pager every two seconds.</summary>
public sealed class GraphicsComponentsCheckDriver : Behaviour
{
    /// <summary>
    /// Build sets these properties before Start runs. Each may be null, and the steps that use it
    /// are then skipped.
    /// </summary>
    public K2ShaderStageChanger? Pager { get; set; }

    public Text? Keyword { get; set; }

    public Text? StageName { get; set; }

    public ScreenText? StageCaption { get; set; }

    public Book? Book { get; set; }

    public SnapShotCameraController? Camera { get; set; }

    /// <summary>
    /// The loop is not awaited; destroying this component cancels the token, which is what ends it.
    /// </summary>
    protected override void Start() => Run(DestroyCancellationToken).Forget();

    private async ValueTask Run(CancellationToken token)
    {
        // SuppressCancellationThrow yields true on cancellation, so the method returns quietly
        // instead of throwing. The one-frame wait gives the scene's other objects time to start
        // before the book and camera are used.
        if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
        {
            return;
        }

        Book?.FlipPage();
        Camera?.Activate();
        for (var i = 0; !token.IsCancellationRequested; i++)
        {
            // The caption is refreshed at the top of each round, so the default stage is shown
            // first and each page turn below is picked up at once by the next round.
            Show();
            // Ignoring the time scale keeps the two-second step running even if game time is
            // slowed or paused.
            if (await Frame.Delay(2f, ignoreTimeScale: true, FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }

            // Only the first round can take the photo; if the camera is still saving a texture
            // then, no later round tries again. The page turns after the shot completes, so the
            // first stage may stay up longer than two seconds.
            if (i == 0 && Camera is { IsSavingTexture: false } camera)
            {
                await camera.ShootPicture(token).SuppressCancellationThrow();
            }

            Pager?.Pager?.ToNextPage();
        }
    }

    private void Show()
    {
        if (StageCaption is { } caption)
        {
            caption.Text = $"Stage keyword: {Keyword?.Content}  ({StageName?.Content})";
        }
    }
}
