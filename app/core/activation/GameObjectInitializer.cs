using Platform.Engine;
using Platform.Tasks;

namespace App.Utilities;

/// <summary>Switches a list of objects on until the frame after this initializer has started, so their callbacks run.</summary>
public sealed class GameObjectInitializer : Behaviour
{
    private bool _hasStarted;

    /// <summary>The objects to initialize; empty entries are skipped.</summary>
    public GameObject?[] TargetGameObjects { get; set; } = [];

    /// <summary>Activates the targets, waits for this object's start and one frame more, then deactivates them; a cancelled wait leaves them active.</summary>
    public async ValueTask WaitInitializeGameObjects(CancellationToken ct)
    {
        ToggleGameObjectActive(true);

        // Looked for once a frame on the main thread: a task completed at the start would come back by way of the
        // thread pool, some frames later on a busy machine.
        if (!_hasStarted && await Frame.WaitUntil(() => _hasStarted, FramePhase.Update, ct).SuppressCancellationThrow())
        {
            return;
        }

        if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
        {
            return;
        }

        ToggleGameObjectActive(false);
    }

    protected override void Start()
    {
        _hasStarted = true;
    }

    protected override void OnCloned(Component original)
    {
        _hasStarted = false;
    }

    private void ToggleGameObjectActive(bool isActive)
    {
        foreach (var target in TargetGameObjects)
        {
            if (target is { IsDestroyed: false })
            {
                target.SetActive(isActive);
            }
        }
    }
}
