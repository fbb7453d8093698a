using System.Numerics;
using App.Players;
using App.Players.Cameras;
using App.Stories;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Boot;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Scenes.EndRoll;

/// <summary>The end roll: the credits rise over the night in the player's language, then the game goes back to its splash screen.</summary>
public sealed class EndRollScene : SceneBuilder
{
    public const string Name = "EndRoll";

    /// <summary>Canvas units between two lines, and between a heading and the section before it.</summary>
    public const float LineSpacing = 44f;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, static () => new EndRollScene());
    }

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public override void Build(SceneBuildContext context)
    {
        context.AddMainSceneManager<EndRollSceneManager>();
        var sky = context.CreateObject("Sky");
        BootLayout.NightLook(sky);
        var database = EndRollTableStringDatabase.Load(context.Engine.Assets.ContentRoot);
        var display = context.CreateObject("Credits");
        display.Transform.Position = new Vector3(0f, PCMainCameraRig.EyeHeight, -BootLayout.CanvasDistance);
        display.Transform.LocalScale = new Vector3(2f * BootLayout.CanvasDistance * MathF.Tan(30f * MathF.PI / 180f) / BootLayout.CanvasSize.Y);
        display.AddComponent<Canvas>().Size = BootLayout.CanvasSize;

        // The roll starts below the screen's bottom edge and rises until its last line has passed the top.
        var roll = UILayout.Child(display, "Roll", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(0f, 10f));
        var y = 0f;
        var lines = new List<(RectTransform, CanvasGroup)>();
        foreach (var section in database.Sections(GameMaster.Instance.CurrentLocale))
        {
            lines.Add(Faded(BootLayout.Line(roll, "Heading", section.Title, 34f, y, new Color(0.95f, 0.85f, 0.55f))));
            y -= LineSpacing * 1.2f;
            foreach (var line in section.Lines)
            {
                lines.Add(Faded(BootLayout.Line(roll, "Line", line, 26f, y, new Color(0.9f, 0.9f, 0.95f))));
                y -= LineSpacing;
            }

            y -= LineSpacing;
        }

        var sequencer = context.CreateObject(nameof(EndRollSequencer)).AddComponent<EndRollSequencer>();
        sequencer.Roll = roll.GetComponent<RectTransform>();
        sequencer.Window = display.GetComponent<RectTransform>() ?? display.AddComponent<RectTransform>();
        sequencer.Lines = lines;
        sequencer.RollLength = -y;
        sequencer.SplashRoute = context.Engine.ProjectContext.Resolve<SceneRouteLoader>().Load(SceneRouteIds.AddressOf(SceneRouteIds.SplashScreen));
    }

    // A line fades as a whole: its own group, over the text.
    private static (RectTransform, CanvasGroup) Faded(Text text)
    {
        var rect = text.GameObject.GetComponent<RectTransform>()!;
        var group = text.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        return (rect, group);
    }
}

/// <summary>Plays the end roll's music and makes the scene ready once its sub-scenes are in.</summary>
public sealed class EndRollSceneManager : BaseMainSceneManager
{
    [Inject]
    public void Contract(IBgmManager bgmManager)
    {
        ArgumentNullException.ThrowIfNull(bgmManager);
        bgmManager.Play(kexo.BGM.Cue.Theme_Last);
        Initialize(bgmManager);
    }

    protected override async ValueTask OnInitialized()
    {
        await LoadSubScenes();
        NotifySceneReady();
    }
}

/// <summary>
/// Holds the player still, fades in, rolls the credits up at a steady pace, holds the last screen for
/// <see cref="HoldSecond"/>, fades to black and routes to the splash screen. It raises no sequence end: nothing waits
/// past the end roll. Every wait ends with the scene.
/// </summary>
public sealed class EndRollSequencer : Behaviour
{
    public const float FadeSecond = 2f;
    public const float HoldSecond = 5f;

    /// <summary>Canvas units a second: a line passes in under two seconds, slow enough to read at 1280×720.</summary>
    public const float RollSpeed = 60f;

    public RectTransform? Roll { get; set; }

    /// <summary>The fixed window the credits roll through; its edges fade them.</summary>
    public RectTransform? Window { get; set; }

    /// <summary>Every line with the group that fades it.</summary>
    public IReadOnlyList<(RectTransform Rect, CanvasGroup Group)> Lines { get; set; } = [];

    /// <summary>Canvas units from the first line to below the last.</summary>
    public float RollLength { get; set; }

    public SceneRoute? SplashRoute { get; set; }

    public Vector3 InitialPosition { get; set; }

    public Task? Sequence { get; private set; }

    /// <summary>True once the roll has ended and the splash route was asked for.</summary>
    public bool IsEnded { get; private set; }

    /// <summary>Where the roll stands at <paramref name="second"/>: its first line below the bottom edge at 0, risen at <see cref="RollSpeed"/>, stopped once the last line has left the top.</summary>
    public static float RollY(float second, float rollLength)
    {
        var start = -(BootLayout.CanvasSize.Y / 2f) - 40f;
        var end = rollLength + (BootLayout.CanvasSize.Y / 2f) + 40f;
        return Math.Min(start + (Math.Max(second, 0f) * RollSpeed), end);
    }

    [Inject]
    public void Contract(BaseMainSceneManager sceneManager, PlayerStateManager playerStateManager, PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        Begin(sceneManager.OnSceneReadyAsync, new PlayerCoreSequenceRig(playerCore, playerStateManager), route => GameMaster.Instance.SceneRouter.RouteTo(route, shouldReloadIfSameRoute: false).Forget());
    }

    public void Begin(Observable<Utilities.TinyUnit> sceneReady, ISequencePlayerRig rig, Action<SceneRoute> routeTo)
    {
        var sequence = PlaySequence(sceneReady, rig, routeTo).AsTask();
        Sequence = sequence;
        sequence.Forget();
    }

    private async ValueTask PlaySequence(Observable<Utilities.TinyUnit> sceneReady, ISequencePlayerRig rig, Action<SceneRoute> routeTo)
    {
        var token = DestroyCancellationToken;
        rig.ChangeStateTo(PlayerState.NotPlayable);
        rig.HideAvatar();
        SetRoll(0f);
        if ((await sceneReady.FirstOrDefaultAsync(default, token).SuppressCancellationThrow()).IsCanceled)
        {
            return;
        }

        rig.ResetCameraTransformToInitial();
        rig.Place(InitialPosition, Vector3.Zero);
        if (await rig.FadeIn(FadeSecond, token).SuppressCancellationThrow())
        {
            return;
        }

        var rollSeconds = (RollY(float.MaxValue, RollLength) - RollY(0f, RollLength)) / RollSpeed;
        var second = 0f;
        while (second < rollSeconds)
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }

            second += Engine.Time.DeltaTime;
            SetRoll(second);
        }

        if (await Frame.Delay(HoldSecond, cancellationToken: token).SuppressCancellationThrow()
            || await rig.FadeToBlack(FadeSecond, token).SuppressCancellationThrow())
        {
            return;
        }

        IsEnded = true;
        routeTo(SplashRoute ?? throw new InvalidOperationException("The end roll has no splash route."));
    }

    private void SetRoll(float second)
    {
        if (Roll is { } roll)
        {
            roll.AnchoredPosition = new Vector2(0f, RollY(second, RollLength));
        }

        if (Window is { } window)
        {
            EndRollEdgeFade.Apply(window, Lines);
        }
    }
}
