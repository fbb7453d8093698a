using System.Numerics;
using App.Systems;
using Platform.Engine;

namespace App.UI.Modals;

/// <summary>
/// Puts its layer where a session stands: onto the modal target (the camera rig's object that follows the player's
/// view), nearer the player by the layer's order, or onto an anchor in the scene that the session names.
/// </summary>
public sealed class TargetDirectionPositioner : Behaviour
{
    /// <summary>How much nearer the player each unit of layer order stands a layer, in metres.</summary>
    public const float LayerOrderStep = 0.5f;

    private Transform? _targetTransform;

    /// <summary>True while the layer stands on the modal target (not at a scene anchor).</summary>
    public bool IsOnModalTarget { get; private set; }

    public void Initialize(Transform targetTransform)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        _targetTransform = targetTransform;
    }

    /// <summary>A child of the modal target, <see cref="LayerOrderStep"/> × <paramref name="layerOrder"/> toward the player, facing as the target does.</summary>
    public void ImmediateSyncPosition(int layerOrder)
    {
        var target = _targetTransform ?? throw new InvalidOperationException($"The positioner on '{GameObject.Name}' has no modal target.");
        Transform.SetParent(target, worldPositionStays: false);

        // The target's forward is its −Z, so toward the player is +Z.
        Transform.LocalPosition = new Vector3(0f, 0f, LayerOrderStep * layerOrder);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = target.LocalScale;
        IsOnModalTarget = true;
    }

    /// <summary>
    /// Detached and kept in the application-base scene (so it outlives the main scene that holds the anchor), at the
    /// anchor's world position and rotation with its local scale. It stays there until a later session places it again.
    /// </summary>
    public void OverrideTargetPositionAndSync(Transform anchor)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        Transform.SetParent(null, worldPositionStays: true);
        GameMaster.Instance.SceneRouter.MoveGameObjectToApplicationBaseScene(GameObject);
        Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        Transform.LocalScale = anchor.LocalScale;
        IsOnModalTarget = false;
    }
}
