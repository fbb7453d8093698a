/*
 * Checks cameras that draw into a RenderTexture instead of the screen: how often they draw, at
 * which aspect, what the texture then holds, and how a copied camera gets its own. Scene changes
 * are made inside Host.Run, and the host is then stepped so that the cameras draw. CameraDrawCount
 * on the target tells how many draws it has received.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Video;

namespace Platform.Tests.Rendering;

public sealed class CameraTargetTests
{
    [Fact]
    public void A_camera_with_a_target_draws_into_it_each_frame_at_its_aspect_and_headless_it_holds_the_clear_colour()
    {
        using var scene = new RenderScene();
        scene.AddCamera("Main");
        var finder = scene.AddCamera("Finder");
        var target = new RenderTexture(64, 32);
        scene.Host.Run(() =>
        {
            finder.TargetTexture = target;
            finder.BackgroundColor = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        });

        scene.Host.Step(3);

        Assert.Equal(3, target.CameraDrawCount);
        Assert.Equal(1, scene.Frame.TargetCameraCount);
        var view = Assert.Single(scene.Frame.Cameras, c => c.Target == target);
        // The aspect comes from the target, 64 / 32 = 2, while the camera without one keeps that
        // of the 1280 by 720 screen.
        Assert.Equal(2f, view.Aspect);
        // The background's alpha of 0.5 is not kept: the target holds the colour in linear form
        // with alpha 1.
        Assert.Equal(Round(RenderTexture.ToLinear(new Color(0.2f, 0.4f, 0.6f, 1f))), Round(target.GetPixel(10, 10)));
        Assert.Equal(1280f / 720f, scene.Frame.Cameras.Single(c => c.Target is null).Aspect, 4);
    }

    [Fact]
    public void A_still_camera_draws_once_each_time_it_is_enabled_and_nothing_while_disabled()
    {
        using var scene = new RenderScene();
        var shot = scene.AddCamera("Shot");
        scene.Host.Run(() =>
        {
            shot.CreateOwnTarget(16, 16);
            shot.DrawsOncePerEnable = true;
        });

        // One draw in these four frames, none in the two while disabled, and one in the three
        // after enabling again make 2.
        scene.Host.Step(4);
        scene.Host.Run(() => shot.Enabled = false);
        scene.Host.Step(2);
        scene.Host.Run(() => shot.Enabled = true);
        scene.Host.Step(3);

        Assert.Equal(2, shot.TargetTexture!.CameraDrawCount);
    }

    [Fact]
    public void A_copy_of_a_camera_with_its_own_target_gets_a_target_of_its_own_and_a_screen_shows_it()
    {
        using var scene = new RenderScene();
        var (copy, original, screen) = scene.Host.Run(() =>
        {
            // The camera, the screen and the component joining them sit under one object, so a
            // single Instantiate copies them together.
            var go = new GameObject("Body");
            var camera = go.AddComponent<Camera>();
            camera.CreateOwnTarget(8, 6);
            var quad = new GameObject("Screen", go.Transform).AddComponent<MeshRenderer>();
            quad.Mesh = Mesh.Quad;
            quad.SharedMaterial = new Material();
            var show = go.AddComponent<CameraTextureScreen>();
            show.SourceCamera = camera;
            show.Screen = quad;
            var clone = EngineObject.Instantiate(go);
            // The body has no MeshRenderer itself, so the search in its children finds the copied
            // quad.
            return (clone.GetComponent<Camera>()!, camera, clone.GetComponentInChildren<MeshRenderer>()!);
        });
        scene.Host.Step();

        Assert.NotSame(original.TargetTexture, copy.TargetTexture);
        Assert.Equal((8, 6), (copy.TargetTexture!.Width, copy.TargetTexture.Height));
        // Holds only if the copied component follows the copied camera; one still tied to the
        // original would show the original's target.
        Assert.Same(copy.TargetTexture, screen.SharedMaterial!.RuntimeTexture);
    }

    [Fact]
    public void Reading_a_target_gives_what_its_camera_drew()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera("Shot", position: new Vector3(0f, 0f, 5f));
        var target = new RenderTexture(4, 4);
        scene.Host.Run(() =>
        {
            camera.TargetTexture = target;
            camera.BackgroundColor = Color.Green;
        });
        scene.Host.Step();

        // EngineContext.Current is read inside Run, so that it is this host's engine.
        var read = scene.Host.Run(() =>
        {
            var textures = EngineContext.Current.Textures;
            var into = new Texture2D(4, 4, TextureFormat.RGB24, mipChain: false);
            // ReadPixels is not told its source: it takes the active render target, which must be
            // set first and is cleared afterwards.
            textures.ActiveRenderTarget = target;
            textures.ReadPixels(into, new PixelRect(0, 0, 4, 4), 0, 0);
            textures.ActiveRenderTarget = null;
            return into;
        });

        Assert.Equal(Color.Green, read.GetPixel(3, 3));
    }

    /// <summary>
    /// Two decimals take up the small loss between the computed colour and the stored pixel.
    /// </summary>
    private static Color Round(Color c) => new(MathF.Round(c.R, 2), MathF.Round(c.G, 2), MathF.Round(c.B, 2), MathF.Round(c.A, 2));
}
