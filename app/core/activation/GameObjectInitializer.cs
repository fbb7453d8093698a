using Platform.Engine;
using Platform.Tasks;

namespace App.Utilities;

/// <summary>Switches a list of objects on until the frame after this initializer has started, so their callbacks run.</summary>
public sealed class GameObjectInitializer : Behaviour
{
    private TaskCompletionSource? _started;
    private bool _hasStarted;

    /// <summary>The objects to initialize; empty entries are skipped.</summary>
    public GameObject?[] TargetGameObjects { get; set; } = [];

    /// <summary>Activates the targets, waits for this object's start and one frame more, then deactivates them; a cancelled wait leaves them active.</summary>
    public async ValueTask WaitInitializeGameObjects(CancellationToken ct)
    {
        ToggleGameObjectActive(true);
        if (!_hasStarted)
        {
            _started ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            await _started.Task.WaitAsync(ct).SuppressCancellationThrow();
            if (ct.IsCancellationRequested)
            {
                return;
            }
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
        _started?.TrySetResult();
    }

    protected override void OnCloned(Component original)
    {
        _started = null;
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
