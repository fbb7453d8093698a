using App.Players.Avatars;
using App.Sequences.Tutorials.Tasks.CameraTutorials.Modals;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Sequences.Tutorials.Tasks.CameraTutorials;

/// <summary>
/// The camera's three instruction pages: the first two are turned with accept, the third by pulling the trigger on the
/// held camera, which takes a photo too. A second later the pages are hidden.
/// </summary>
/// <remarks>The pages are read once per task object: a second run finds them done and fails at once.</remarks>
public sealed class WaitCameraModalTask : BaseSequenceTutorialTask
{
    public const float CloseDelaySeconds = 1f;

    private int _progress;
    private GrabbableObject? _snapShotCamera;

    public CameraTutorialModalView? ModalView { get; set; }

    /// <summary>0 first accept awaited, 1 second accept, 2 trigger, 3 done.</summary>
    public int Progress => _progress;

    public override ValueTask GetTask(CancellationToken ct) => InvokeCameraTutorialModalTask(ct);

    /// <exception cref="ArgumentOutOfRangeException">The pages were read already.</exception>
    public async ValueTask InvokeCameraTutorialModalTask(CancellationToken ct)
    {
        var view = ModalView ?? throw new InvalidOperationException($"The camera tutorial '{GameObject.Name}' has no pages.");
        view.OpenPage();
        _snapShotCamera = Require(PlayerCore, "player").AvatarManager.Components.CameraHolder?.CurrentSnapCamera?.GrabbableObject;
        while (true)
        {
            var wait = _progress switch
            {
                0 => WaitAccept(ct),
                1 => WaitTakeCamera(ct),
                2 => WaitTakePicture(ct),
                _ => throw new ArgumentOutOfRangeException(nameof(Progress), _progress, "The camera's pages were read already."),
            };
            var (cancelled, next) = await wait.SuppressCancellationThrow();
            if (cancelled)
            {
                return;
            }

            _progress = next;
            if (next > 2)
            {
                break;
            }

            view.OnNext();
        }

        await Frame.Delay(CloseDelaySeconds, false, FramePhase.Update, ct);
        view.ClosePage();
    }

    /// <summary>A fresh accept: one held as the page opens must be let go first.</summary>
    public async ValueTask<int> WaitAccept(CancellationToken ct)
    {
        await FreshAccept(ct);
        return 1;
    }

    public async ValueTask<int> WaitTakeCamera(CancellationToken ct)
    {
        await FreshAccept(ct);
        return 2;
    }

    public async ValueTask<int> WaitTakePicture(CancellationToken ct)
    {
        var camera = _snapShotCamera ?? throw new InvalidOperationException("The avatar carries no photo camera to shoot with.");
        await camera.OnGripByIndexFinger.FirstAsync(ct);
        return 3;
    }

    private async ValueTask FreshAccept(CancellationToken ct)
    {
        var accept = Require(GameInputEventProvider, "sequence inputs").AcceptInput;
        if (accept.CurrentValue)
        {
            await accept.FirstAsync(static held => !held, ct);
        }

        await accept.FirstAsync(static held => held, ct);
    }
}
