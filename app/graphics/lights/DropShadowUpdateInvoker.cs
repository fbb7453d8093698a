using System.Numerics;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Graphics.Lights;

/// <summary>
/// A blob shadow kept under an object: each frame, after the late updates, a ray finds the ground; the shadow lies
/// there a little above it, shrinking with the distance, and is off when the ground is out of reach.
/// </summary>
public sealed class DropShadowUpdateInvoker : Behaviour, IPrefabComponent<DropShadowUpdateInvoker>
{
    private readonly RaycastHit[] _mResults = new RaycastHit[1];
    private Transform? _targetTransform;
    private Vector3 _direction = -Vector3.UnitY;
    private float _distance = 10f;
    private float _glOffset = 0.01f;
    private int _mask = PhysicsWorld.AllLayers;
    private MeshRenderer? _targetRenderer;
    private Transform? _ownTransform;
    private Vector3 _initialTargetScale;

    public static void DescribePrefabFields(PrefabFields<DropShadowUpdateInvoker> fields) => fields
        .Reference<Transform>("targetTransform", static (c, v) => c._targetTransform = v)
        .Vector3("direction", static (c, v) => c._direction = v)
        .Float("distance", static (c, v) => c._distance = v)
        .Float("glOffset", static (c, v) => c._glOffset = v)
        .Int("mask", static (c, v) => c._mask = v)
        .Reference<MeshRenderer>("targetRenderer", static (c, v) => c._targetRenderer = v);

    /// <summary>Sets what a shadow made in code has instead of prefab fields; call before it starts.</summary>
    public void Configure(Transform targetTransform, MeshRenderer? targetRenderer, Vector3 direction, float distance = 10f, float glOffset = 0.01f, int mask = PhysicsWorld.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(targetTransform);
        _targetTransform = targetTransform;
        _targetRenderer = targetRenderer;
        _direction = direction;
        _distance = distance;
        _glOffset = glOffset;
        _mask = mask;
    }

    /// <summary>Once per frame until <paramref name="token"/> ends: the shadow on the ground below, or off.</summary>
    public async ValueTask UpdateShadowPosition(CancellationToken token)
    {
        var physics = Engine.GetPhysics();
        var own = _ownTransform ??= Transform;
        while (!await Frame.Next(FramePhase.LastPreLateUpdate, token).SuppressCancellationThrow())
        {
            if (_targetTransform is not { } shadow || _targetRenderer is not { } renderer || !renderer.IsAlive())
            {
                return;
            }

            var count = _distance > 0f ? physics.RaycastNonAlloc(own.Position, _direction, _mResults, _distance, _mask) : 0;
            if (count == 0)
            {
                renderer.Enabled = false;
                continue;
            }

            var hit = _mResults[0];
            renderer.Enabled = true;
            var f = 1f - (hit.Distance / _distance);
            shadow.LocalScale = new Vector3(_initialTargetScale.X * f, _initialTargetScale.Y, _initialTargetScale.X * f);
            shadow.Position = hit.Point + new Vector3(0f, _glOffset, 0f);
            shadow.Rotation = Quaternion.Identity;
        }
    }

    protected override void Start()
    {
        _ownTransform = Transform;
        if (_targetTransform is { } shadow)
        {
            _initialTargetScale = shadow.LocalScale;
        }

        if (_targetRenderer is not null && _targetTransform is not null)
        {
            UpdateShadowPosition(DestroyCancellationToken).Forget();
        }
    }
}
