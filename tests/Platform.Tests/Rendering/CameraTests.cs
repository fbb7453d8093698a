/*
 * Checks how a Camera maps between pixels and the world, how Camera.Main is chosen, and how clip
 * planes are validated and used. The screen is 1280 by 720 with pixel (0, 0) at the top left, and
 * an unturned camera looks along -z. The mapping tests compare ScreenPointToRay and
 * WorldToScreenPoint with trigonometry or with each other, so neither can change its convention
 * alone.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class CameraTests
{
    [Fact]
    public void The_centre_pixel_looks_along_the_cameras_forward()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera(position: new Vector3(1f, 2f, 3f));
        scene.Host.Run(() => camera.Transform.EulerAngles = new Vector3(-20f, 35f, 0f));

        var ray = camera.ScreenPointToRay(new Vector2(640f, 360f));

        Assert.Equal(new Vector3(1f, 2f, 3f), ray.Origin);
        Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < 1e-5f);
    }

    [Fact]
    public void The_top_left_pixel_looks_up_and_to_the_left()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera(position: Vector3.Zero);

        var ray = camera.ScreenPointToRay(Vector2.Zero);

        Assert.True(ray.Direction.X < 0f && ray.Direction.Y > 0f && ray.Direction.Z < 0f, $"got {ray.Direction}");
        // FieldOfView is the vertical angle: at the top edge the ray rises by the tangent of half
        // of it per unit of depth, and sideways by that times the aspect of 1280 / 720.
        var tanHalf = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        Assert.Equal(tanHalf, ray.Direction.Y / -ray.Direction.Z, 4);
        Assert.Equal(-tanHalf * 1280f / 720f, ray.Direction.X / -ray.Direction.Z, 4);
    }

    /// <summary>
    /// The centre, two opposite corners and a point close to the camera, each at another distance
    /// along its ray.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 5f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1280f, 720f, 12.5f)]
    [InlineData(100f, 650f, 0.3f)]
    public void A_pixel_and_a_point_on_its_ray_map_back_to_each_other(float x, float y, float distance)
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera(position: new Vector3(-2f, 1f, 4f));
        scene.Host.Run(() => camera.Transform.EulerAngles = new Vector3(10f, -60f, 5f));

        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        var screen = camera.WorldToScreenPoint(ray.GetPoint(distance));

        Assert.Equal(x, screen.X, 2);
        Assert.Equal(y, screen.Y, 2);
        Assert.True(screen.Z > 0f);
        // Z is depth along the camera's forward, not distance along the ray. The two agree at the
        // centre pixel; towards the edges depth is shorter by the cosine of the angle between
        // them.
        Assert.Equal(distance * Vector3.Dot(ray.Direction, camera.Transform.Forward), screen.Z, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera(position: Vector3.Zero);

        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, 3f)).Z < 0f);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_so()
    {
        using var scene = new RenderScene();
        // Created first but without the tag, so Main must pass over it.
        scene.AddCamera("untagged");
        var main = scene.AddCamera("main");
        scene.Host.Run(() => main.GameObject.Tag = Camera.MainCameraTag);

        Assert.Same(main, scene.Host.Run(() => Camera.Main));
        // Disabling the only tagged camera leaves Main null; it does not fall back on the untagged
        // one.
        main.Enabled = false;
        Assert.Null(scene.Host.Run(() => Camera.Main));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_clip_plane_that_is_not_a_positive_distance_is_refused_and_the_old_one_kept(float distance)
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera();

        var near = Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClipPlane = distance);
        var far = Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClipPlane = distance);

        // The message must name the property, so that the error tells which plane was refused.
        Assert.Contains("NearClipPlane", near.Message);
        Assert.Contains("FarClipPlane", far.Message);
        // These are the values a new camera starts with, unchanged by the refused ones.
        Assert.Equal(0.05f, camera.NearClipPlane);
        Assert.Equal(1000f, camera.FarClipPlane);
    }

    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(5f, 2f)]
    public void A_far_plane_at_or_before_the_near_one_still_lets_every_camera_draw(float near, float far)
    {
        using var scene = new RenderScene();
        var odd = scene.AddCamera("odd");
        scene.AddCamera("other", depth: 1f);
        var box = scene.AddRenderer("box");
        // Each value is a valid distance by itself, so the setters accept them; only their order
        // is unusable, and that is settled when the frame is made.
        odd.NearClipPlane = near;
        odd.FarClipPlane = far;
        var errors = new List<string>();
        // Listens before anything is drawn and collects every message, so any message logged while
        // drawing fails the test.
        scene.Host.Engine.Console.MessageLogged += e => errors.Add(e.Message);

        Assert.NotNull(scene.Drawn(box));

        Assert.Empty(errors);
        Assert.Equal(2, scene.Frame.Cameras.Count);
        // The other camera has depth 1 and comes later, so the first view is the odd one's.
        var view = scene.Frame.Cameras[0];
        Assert.True(view.FarClipPlane > view.NearClipPlane);
        // Only the view in the frame gets a usable far plane; the camera's own property keeps what
        // was set.
        Assert.Equal(far, odd.FarClipPlane);
    }
}
