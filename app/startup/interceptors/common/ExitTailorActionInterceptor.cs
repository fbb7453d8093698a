using System.Numerics;
using App.Players;
using Platform.Engine;

namespace App.Systems.SceneRoutes.Interceptors;

/// <summary>Once the next scene has loaded, places the player at a set position and facing; then the scene goes on.</summary>
public sealed class ExitTailorActionInterceptor : ISceneInterceptActionExecutor
{
    private readonly Vector3 _overridePosition;
    private readonly Vector3 _overridesRotation;
    private readonly PlayerCore _playerCore;

    /// <param name="overridesRotation">Euler angles in degrees.</param>
    public ExitTailorActionInterceptor(Vector3 overridePosition, Vector3 overridesRotation, PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        _overridePosition = overridePosition;
        _overridesRotation = overridesRotation;
        _playerCore = playerCore;
    }

    public bool IsRequestedRemove { get; private set; }

    public ValueTask<bool> ExecuteSceneInterceptAction(CancellationToken externalCancellationToken = default)
    {
        _playerCore.AvatarManager.SetPositionAndTransform(_overridePosition, MathUtil.FromEulerDegrees(_overridesRotation));
        return ValueTask.FromResult(true);
    }

    public bool CanExecute() => true;

    public void RequestRemove() => IsRequestedRemove = true;

    public void Dispose()
    {
    }
}
