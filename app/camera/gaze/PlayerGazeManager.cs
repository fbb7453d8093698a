using System.Numerics;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Inputs;
using App.Utilities;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using Platform.XR;
using R3;

namespace App.Players.Gazes;

/// <summary>Something the player can look at and ask to act: counters, gates, talk areas.</summary>
public interface IPlayerGazeTarget
{
    /// <summary>The player pressed Ok while gazing at it.</summary>
    void Ask();

    /// <summary>It has become (true) or stopped being (false) the gazed target.</summary>
    void UpdateIsGazingStatusTo(bool value);
}

/// <summary>
/// While the player explores, casts a ray 3 m from the head every frame at the System layer (on the desktop with the
/// cursor free, from the camera through the cursor, so pointing at a thing looks at it), tells the target in view
/// that it is gazed at (and the one it left that it no longer is), and asks the gazed target to act on Ok.
/// </summary>
public sealed class PlayerGazeManager : IDisposable
{
    public const float MaxGazeDistance = 3.0f;

    private readonly IMainCameraRig _mainCameraRig;
    private readonly SystemGameInputEventProvider _inputEventProvider;
    private readonly RaycastHit[] _searchResultCache = new RaycastHit[20];
    private readonly Lock _updateStateLock = new();
    private IPlayerGazeTarget? _latestGazeTarget;
    private CancellationTokenSource? _eventCts;

    public PlayerGazeManager(IMainCameraRig mainCameraRig, SystemGameInputEventProvider inputEventProvider)
    {
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        _mainCameraRig = mainCameraRig;
        _inputEventProvider = inputEventProvider;
    }

    public IPlayerGazeTarget? LatestGazeTarget => _latestGazeTarget;

    public bool IsActive => _eventCts is { IsCancellationRequested: false };

    public void Activate()
    {
        lock (_updateStateLock)
        {
            _eventCts?.Cancel();
            _eventCts?.Dispose();
            _eventCts = new CancellationTokenSource();
            ClearLatestGazeInfo();
            RegisterEvents(_eventCts.Token);
        }
    }

    public void DeActivate()
    {
        lock (_updateStateLock)
        {
            ClearLatestGazeInfo();
            _eventCts?.Cancel();
        }
    }

    public void Dispose()
    {
        _eventCts?.Cancel();
        _eventCts?.Dispose();
    }

    /// <summary>One look along the head's forward, or through the free cursor.</summary>
    public void SearchClosestGazeTarget()
    {
        var (origin, direction) = GazeRay();
        var pick = ExtraPhysicsOverlap.SearchClosestComponentNonAllocRaycast<IPlayerGazeTarget>(
            origin, direction, _searchResultCache, MaxGazeDistance, LayerNumber.BuildLayerMaskIncludeWith(LayerNumber.System), QueryTriggerInteraction.Collide);
        if (ReferenceEquals(pick, _latestGazeTarget))
        {
            return;
        }

        _latestGazeTarget?.UpdateIsGazingStatusTo(false);
        _latestGazeTarget = pick;
        pick?.UpdateIsGazingStatusTo(true);
    }

    // A captured cursor turns the view, so its aim is the screen's centre, which is the head's forward; a free cursor
    // is where the player points (the centre until the mouse or a pad places it).
    private (Vector3 Origin, Vector3 Direction) GazeRay()
    {
        var head = _mainCameraRig.MainCameraTransform;
        var camera = _mainCameraRig.Camera;
        if (camera is { IsDestroyed: false } && camera.Engine.GetDesktopHeadset() is { Cursor.IsCaptured: false } desktop)
        {
            var ray = camera.ScreenPointToRay(desktop.AimScreenPoint);
            return (ray.Origin, ray.Direction);
        }

        return (head.Position, head.Forward);
    }

    private void ClearLatestGazeInfo()
    {
        _latestGazeTarget?.UpdateIsGazingStatusTo(false);
        _latestGazeTarget = null;
    }

    private void RegisterEvents(CancellationToken token)
    {
        _inputEventProvider.OkInput
            .Where(static pressed => pressed)
            .Subscribe(this, static (_, self) => self._latestGazeTarget?.Ask())
            .RegisterTo(token);
        SearchLoop(token).Forget();
    }

    private async ValueTask SearchLoop(CancellationToken token)
    {
        while (!await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
        {
            if (_mainCameraRig.MainCameraTransform.IsDestroyed)
            {
                return;
            }

            SearchClosestGazeTarget();
        }
    }
}
