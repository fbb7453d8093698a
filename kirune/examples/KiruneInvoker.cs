using Platform.Engine;
using Platform.Input;
using Platform.Tasks;
using Tolvane.Kirunes.Cameras;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Sequences;

namespace Tolvane.Kirunes.Examples;

/// <summary>
/// The smallest host that plays a sequence on a desktop, as the library's sample: when its object starts it makes a
/// runner with the standard log and scene loads, the scene's dialogue window and camera filters, and plays the sequence
/// until its object is destroyed. Each press of the left mouse button advances the dialogue and skips a skippable
/// timeline clip together.
/// </summary>
public sealed class KiruneInvoker : Behaviour
{
    private Kirune? _kirune;

    public KiruneSequence? Sequence { get; set; }

    public KiruneDialogueSystem? KiruneDialogueSystem { get; set; }

    public KiruneCameraFilterManager? CameraFilterManager { get; set; }

    /// <summary>The command index the play starts from.</summary>
    public int StartAtIndex { get; set; }

    /// <summary>The runner, once the object has started.</summary>
    public Kirune? Runner => _kirune;

    /// <summary>What the play answered; none before it ends, or when it ended by cancellation or failure.</summary>
    public bool? PlayResult { get; private set; }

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
        }

        _kirune = kirune;
        InvokeCallToNextForDialogueLoop(token).Forget();
        if (CameraFilterManager is { } filters)
        {
            kirune.CameraFilterManager.SetCameraFilterProvider(filters.GetCameraFilterProvider());
        }

        Engine.Console.Log("シーケンス再生開始");
        PlayResult = await kirune.PlaySequence(Sequence, token, StartAtIndex);
        Engine.Console.Log("シーケンス再生終了");
    }

    private async ValueTask InvokeCallToNextForDialogueLoop(CancellationToken cancellationToken)
    {
        while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            if (Engine.Input.GetMouseButtonDown(MouseButton.Left))
            {
                KiruneDialogueSystem?.CallToNext();
                _kirune?.TimelineSkipRequestSender.RequestSkip();
            }
        }
    }
}
