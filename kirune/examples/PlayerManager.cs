using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Tasks;

namespace Tolvane.Kirunes.Examples;

/// <summary>
/// The sample's viewer: while the right mouse button is held, the pointer's movement turns its object about the point it
/// started at, across about the world's up and up and down about its own right.
/// </summary>
public sealed class PlayerManager : Behaviour
{
    public const float DegreesPerSecond = 400f;

    // The pointer's movement in pixels as a mouse axis reads it.
    private const float AxisPerPixel = 0.1f;

    private Vector3 _pivot;

    protected override void Start()
    {
        _pivot = Transform.Position;
        ViewLoop().Forget();
    }

    private async ValueTask ViewLoop()
    {
        var token = DestroyCancellationToken;
        while (!await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
        {
            if (!Engine.Input.GetMouseButton(MouseButton.Right))
            {
                continue;
            }

            var delta = Engine.Input.MouseDelta * AxisPerPixel;
            var step = Time.DeltaTime * DegreesPerSecond * MathUtil.Deg2Rad;
            RotateAround(Vector3.UnitY, delta.X * step);

            // The pointer's y runs down the window; the axis reads up.
            RotateAround(Transform.Right, -delta.Y * step);
        }
    }

    private void RotateAround(Vector3 axis, float radians)
    {
        if (radians == 0f)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians);
        Transform.Position = _pivot + Vector3.Transform(Transform.Position - _pivot, turn);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }
}
