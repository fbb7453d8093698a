/*
 * Builds the closing thank-you scene and runs it from fade-in to the end signal. ThankYouScene
 * creates the sky, the text canvas and the two components that do the work. ThankYouSceneManager
 * silences the music, loads the sub-scenes and raises the ready signal; ThankYouSequencer starts
 * at injection but holds its visible part back until that signal arrives. Its waits all take the
 * destroy token, and the sequence finishes by notifying the shared KiruneSequencePlayer.
 */
using System.Numerics;
using App.Systems.Inputs;
using App.Players;
using App.Players.Cameras;
using App.Scenes.EndRoll;
using App.Sequences;
using App.Stories;
using App.Systems;
using App.Systems.Audio;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Scenes.ThankYou.GameManagers;

/// <summary>The thank-you screen: the player held still before one line of thanks on the night, until she presses accept.</summary>
public sealed class ThankYouScene : SceneBuilder
{
    public const string Name = "ThankYou";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, static () => new ThankYouScene());
    }

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public override void Build(SceneBuildContext context)
    {
        context.AddMainSceneManager<ThankYouSceneManager>();
        var sky = context.CreateObject("Sky");
        BootLayout.NightLook(sky);
        var database = EndRollTableStringDatabase.Load(context.Engine.Assets.ContentRoot);
        var display = context.CreateObject("ThankYouText");
        display.Transform.Position = new Vector3(0f, PCMainCameraRig.EyeHeight, -BootLayout.CanvasDistance);
        // Scales the canvas so its height spans a 60-degree vertical view at its distance: at a
        // distance of 2, 2 * 2 * tan(30°) is about 2.31 units, divided by the canvas height in its
        // own units.
        display.Transform.LocalScale = new Vector3(2f * BootLayout.CanvasDistance * MathF.Tan(30f * MathF.PI / 180f) / BootLayout.CanvasSize.Y);
        display.AddComponent<Canvas>().Size = BootLayout.CanvasSize;
        // The text is looked up once, in the locale current at build time.
        BootLayout.Line(display, "Thanks", database.ThankYou(GameMaster.Instance.CurrentLocale), 56f, 20f, new Color(0.95f, 0.9f, 0.75f));
        context.CreateObject(nameof(ThankYouSequencer)).AddComponent<ThankYouSequencer>();
    }
}

/// <summary>Stops the music and makes the scene ready once its sub-scenes are in.</summary>
public sealed class ThankYouSceneManager : BaseMainSceneManager
{
    [Inject]
    public void Contract(IBgmManager bgmManager)
    {
        ArgumentNullException.ThrowIfNull(bgmManager);
        bgmManager.Stop();
        Initialize(bgmManager);
    }

    protected override async ValueTask OnInitialized()
    {
        // Readiness must come after the sub-scenes, since it releases the sequencer's fade-in.
        await LoadSubScenes();
        NotifySceneReady();
    }
}

/// <summary>
/// Fades the screen in, holds a second, then waits for accept pressed afresh (a press held through the hold must be let
/// go first), fades to black and signals the sequence's end. A destroyed scene signals nothing.
/// </summary>
public sealed class ThankYouSequencer : Behaviour
{
    public const float FadeSecond = 2f;
    public const float HoldSecond = 1f;

    /// <summary>
    /// Build sets neither this nor the rotation, so the player is placed at zero, with the text
    /// ahead on negative Z.
    /// </summary>
    public Vector3 InitialPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    /// <summary>
    /// Null until Begin runs. It also completes normally when the scene is destroyed, because
    /// cancellation is suppressed; IsSignalled tells the two endings apart.
    /// </summary>
    public Task? Sequence { get; private set; }

    public bool IsSignalled { get; private set; }

    [Inject]
    public void Contract(BaseMainSceneManager sceneManager, PlayerStateManager playerStateManager, PlayerCore playerCore, SystemGameInputEventProvider inputEventProvider)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        Begin(sceneManager.OnSceneReadyAsync, new PlayerCoreSequenceRig(playerCore, playerStateManager), inputEventProvider.AcceptInput);
    }

    public void Begin(Observable<Utilities.TinyUnit> sceneReady, ISequencePlayerRig rig, ReadOnlyReactiveProperty<bool> accept)
    {
        // A ValueTask may be consumed only once, so it becomes a Task that can be both kept and
        // forgotten.
        var sequence = PlaySequence(sceneReady, rig, accept).AsTask();
        Sequence = sequence;
        sequence.Forget();
    }

    private async ValueTask PlaySequence(Observable<Utilities.TinyUnit> sceneReady, ISequencePlayerRig rig, ReadOnlyReactiveProperty<bool> accept)
    {
        var token = DestroyCancellationToken;
        // These two calls run before the first await, so the player is already locked and the
        // avatar hidden while the scene loads.
        rig.ChangeStateTo(PlayerState.NotPlayable);
        rig.HideAvatar();
        // A ready source that completes without emitting yields the default value instead of
        // throwing, and the sequence goes on; only cancellation returns here.
        if ((await sceneReady.FirstOrDefaultAsync(default, token).SuppressCancellationThrow()).IsCanceled)
        {
            return;
        }

        rig.ResetCameraTransformToInitial();
        rig.Place(InitialPosition, InitialRotation);
        // True means cancelled, so a fade cut short by destruction skips the hold as well.
        if (await rig.FadeIn(FadeSecond, token).SuppressCancellationThrow()
            || await Frame.Delay(HoldSecond, cancellationToken: token).SuppressCancellationThrow())
        {
            return;
        }

        // Only the current value is read, once a frame, so a press made and released during the
        // fade or hold has no effect. An accept still down keeps this loop turning until release,
        // and the next loop then waits for the new press.
        while (accept.CurrentValue)
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }
        }

        while (!accept.CurrentValue)
        {
            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }
        }

        if (await rig.FadeToBlack(FadeSecond, token).SuppressCancellationThrow())
        {
            return;
        }

        // Set before notifying, so a listener that runs during the call already sees it true.
        IsSignalled = true;
        KiruneSequencePlayer.Global.NotifyPlayEnd();
    }
}
