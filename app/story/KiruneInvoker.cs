using App.Localizations;
using App.Systems;
using Platform.Assets;
using Platform.Engine;
using Platform.Input;
using Platform.Tasks;
using Platform.XR;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Sequences;

namespace App.Stories;

/// <summary>
/// Plays one scenario sequence by itself when its scene starts, with a runner of its own wired to the scene's dialogue
/// window and camera filters, in the game's language. A click or the right controller's A advances the dialogue and
/// skips a skippable timeline clip together; one press counts once, also when the two go down on following frames.
/// Destroying the object ends the play and the input.
/// </summary>
public sealed class KiruneInvoker : Behaviour, IPrefabComponent<KiruneInvoker>
{
    private Kirune? _kirune;

    public KiruneSequence? Sequence { get; set; }

    public KiruneDialogueSystem? KiruneDialogueSystem { get; set; }

    public IKiruneCameraFilterProvider? KiruneCameraFilterProvider { get; set; }

    public int StartAtIndex { get; set; }

    /// <summary>The runner, once the object has started.</summary>
    public Kirune? Runner => _kirune;

    /// <summary>True from the start of the play until it ends, however it ends.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>What the play answered; none before it ends, or when it ended by cancellation or failure.</summary>
    public bool? PlayResult { get; private set; }

    public static void DescribePrefabFields(PrefabFields<KiruneInvoker> fields) => fields
        .Reference<KiruneSequence>("sequence", static (c, v) => c.Sequence = v)
        .Reference<KiruneDialogueSystem>("kiruneDialogueSystem", static (c, v) => c.KiruneDialogueSystem = v)
        .Reference<IKiruneCameraFilterProvider>("kiruneCameraFilterProvider", static (c, v) => c.KiruneCameraFilterProvider = v)
        .Int("startAtIndex", static (c, v) => c.StartAtIndex = v);

    protected override void Start() => Play().Forget();

    private async ValueTask Play()
    {
        var token = DestroyCancellationToken;
        var kirune = new Kirune
        {
            Logger = new StandardKiruneLogger(),
            SceneManager = new StandardKiruneSceneManager(),
        };
        if (KiruneDialogueSystem is { } window)
        {
            kirune.DialogueSystem = window;
            window.ChangeLanguageTo(GameMaster.Instance.CurrentLocale.GetLocaleId());
        }

        _kirune = kirune;
        InvokeCallToNextForDialogueLoop(token).Forget();
        kirune.CameraFilterManager.SetCameraFilterProvider(KiruneCameraFilterProvider);
        Engine.Console.Log("シーケンス再生開始");
        IsPlaying = true;
        try
        {
            PlayResult = await kirune.PlaySequence(Sequence, token, StartAtIndex);
        }
        finally
        {
            IsPlaying = false;
        }

        Engine.Console.Log("シーケンス再生終了");
    }

    private async ValueTask InvokeCallToNextForDialogueLoop(CancellationToken cancellationToken)
    {
        var headset = Engine.GetDesktopHeadset();
        var wasPressed = false;
        while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            var pressed = Engine.Input.GetMouseButtonDown(MouseButton.Left) || headset.GetDown(RawButton.A, Controller.RTouch);
            if (pressed && !wasPressed)
            {
                KiruneDialogueSystem?.CallToNext();
                _kirune?.TimelineSkipRequestSender.RequestSkip();
            }

            wasPressed = pressed;
        }
    }
}
