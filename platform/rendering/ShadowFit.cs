using System.Numerics;
using Platform.Engine;

namespace Platform.Rendering;

/// <summary>
/// Places the shadow map: a square along the light around the sphere that holds the focus camera's view up to the shadow
/// distance. The sphere keeps its size as the camera turns, and its centre moves in whole texels of the map, so the
/// shadows' edges hold still while the camera moves.
/// </summary>
internal static class ShadowFit
{
    public static ShadowView Fit(in CameraView camera, in LightDraw light, int lightIndex, GraphicsSettings graphics)
    {
        var size = GraphicsSettings.ShadowMapSize(graphics.ShadowQuality);
        var near = camera.NearClipPlane;
        var far = MathF.Max(MathF.Min(camera.FarClipPlane, graphics.ShadowDistance), near * 1.001f);
        var tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var tanX = tanY * camera.Aspect;
        var k2 = (tanX * tanX) + (tanY * tanY);

        // The smallest sphere round the view slice has its centre on the view axis, as near the far corners as the near ones.
        var t = (1f + k2) * (far + near) * 0.5f;
        float radius;
        if (t >= far)
        {
            t = far;
            radius = far * MathF.Sqrt(k2);
        }
        else
        {
            radius = MathF.Sqrt(((far - t) * (far - t)) + (far * far * k2));
        }

        var centre = camera.Position + (camera.Forward * t);
        var d = light.Direction;
        var upReference = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(d, upReference));
        var up = Vector3.Cross(right, d);

        var texel = 2f * radius / size;
        var x = MathF.Round(Vector3.Dot(centre, right) / texel) * texel;
        var y = MathF.Round(Vector3.Dot(centre, up) / texel) * texel;
        var snapped = (right * x) + (up * y) + (d * Vector3.Dot(centre, d));

        // Room towards the light for casters above and beyond the view: a tower outside it still shades what is seen.
        var reach = MathF.Max(2f * radius, 20f);
        var eye = snapped - (d * (radius + reach));
        const float depthNear = 0.05f;
        var depthFar = (2f * radius) + reach;
        var view = Matrix4x4.CreateLookAt(eye, eye + d, up);
        var projection = Matrix4x4.CreateOrthographic(2f * radius, 2f * radius, depthNear, depthFar);
        var viewProjection = view * projection;
        return new ShadowView
        {
            Light = lightIndex,
            Eye = eye,
            Direction = d,
            Up = up,
            HalfSize = radius,
            Near = depthNear,
            Far = depthFar,
            MapSize = size,
            Soft = light.Shadows == LightShadows.Soft && graphics.ShadowQuality != ShadowQuality.Low,
            Quality = graphics.ShadowQuality,
            Strength = light.Light.ShadowStrength,
            CullingMask = camera.CullingMask,
            ViewProjection = viewProjection,
            Frustum = new Frustum(viewProjection),
        };
    }
}
