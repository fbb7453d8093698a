/*
 * Checks what the frame says about the world's look after a headless host steps. One group of
 * tests loads scenes whose looks are built by a shared helper and reads sky, fog and ambient
 * colour back from the last frame. A theory feeds bad fog values straight to a settings object.
 * The last test moves a camera and a sun through random poses and samples points in the view
 * against the frame's shadow frustum. Changes show up in a frame only after a step, so each check
 * follows one.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>The world's look as the frame carries it: the scenes' sky and fog, and the shadow map round the view.</summary>
public sealed class FrameLookTests
{
    private static readonly SkyLook Dusk = new(new Color(0.1f, 0.1f, 0.3f), new Color(0.9f, 0.5f, 0.3f), new Color(0.1f, 0.1f, 0.1f));
    private static readonly SkyLook Noon = new(new Color(0.2f, 0.4f, 0.9f), new Color(0.8f, 0.9f, 1f), new Color(0.3f, 0.3f, 0.3f));

    [Fact]
    public void The_last_loaded_scene_s_look_is_drawn_and_unloading_it_brings_back_the_one_before()
    {
        using var host = GameHost.Create(o =>
        {
            o.Scenes.Register("town", c => Look(c, Noon, fog: false));
            o.Scenes.Register("cave", c => Look(c, Dusk, fog: true));
        });
        host.Engine.Rendering.Settings.AmbientColor = Color.Gray;
        host.Step();
        // With no scene look loaded the sky is null and fog is off, while the ambient colour comes
        // from the engine's own settings.
        Assert.Equal((null, false, Color.Gray), (host.LastFrame.Sky, host.LastFrame.Fog.Enabled, host.LastFrame.AmbientColor));

        host.LoadScene("town");
        // Additive loading keeps the town loaded beneath the cave, so there is an earlier look to
        // return to when the cave goes.
        var cave = host.LoadScene("cave", LoadSceneMode.Additive);
        host.Step();
        Assert.Equal((Dusk, true), (host.LastFrame.Sky, host.LastFrame.Fog.Enabled));
        // The helper sets everything here but the density, so 0.02 is the default.
        Assert.Equal(new FogLook(true, FogMode.Linear, Color.White, 0.02f, 5f, 50f), host.LastFrame.Fog);

        host.UnloadScene(cave);
        host.Step();
        Assert.Equal((Noon, false), (host.LastFrame.Sky, host.LastFrame.Fog.Enabled));
    }

    public static TheoryData<string, Action<RenderSettings>> BadFog => new()
    {
        { "a negative density", s => s.FogDensity = -0.1f },
        { "a density that is not a number", s => s.FogDensity = float.NaN },
        { "an endless start", s => s.FogStartDistance = float.PositiveInfinity },
        { "an end that is not a number", s => s.FogEndDistance = float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadFog))]
    public void A_fog_value_that_is_not_a_distance_or_density_is_refused_and_the_old_ones_kept(string what, Action<RenderSettings> set)
    {
        var settings = new RenderSettings();

        Assert.Throws<ArgumentOutOfRangeException>(() => set(settings));

        // These are the defaults of a new settings object, so a refused setter must leave no
        // partial change; the case's description is printed if it does.
        Assert.True((settings.FogDensity, settings.FogStartDistance, settings.FogEndDistance) == (0.02f, 0f, 300f), what);
    }

    /// <summary>From random camera poses, every point the camera shows within the shadow distance lies in the shadow map.</summary>
    [Fact]
    public void The_shadow_map_holds_all_the_view_shows_within_the_shadow_distance()
    {
        using var scene = new RenderScene();
        var camera = scene.AddCamera();
        var sun = scene.Host.Run(() => new GameObject("sun").AddComponent<Light>());
        sun.Shadows = LightShadows.Soft;
        var graphics = scene.Host.Engine.Rendering.Graphics;
        // A fixed seed repeats the same 40 poses of 50 points, so a failing pose can be run again.
        var random = new Random(7);
        for (var pose = 0; pose < 40; pose++)
        {
            scene.Host.Run(() =>
            {
                camera.Transform.Position = new Vector3(random.NextSingle() * 200f, random.NextSingle() * 20f, random.NextSingle() * 200f);
                camera.Transform.LocalEulerAngles = new Vector3((random.NextSingle() * 120f) - 60f, random.NextSingle() * 360f, 0f);
                camera.FieldOfView = 40f + (random.NextSingle() * 60f);
                // The y part lies between -1.2 and -0.2, so the sun points downwards and the
                // vector is never zero when normalised.
                sun.Transform.Forward = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -0.2f - random.NextSingle(), random.NextSingle() - 0.5f));
            });
            scene.Host.Step();
            var shadow = scene.Frame.Shadow!.Value;
            var view = scene.Frame.Cameras[0];
            // Half the vertical field of view, turned from degrees to radians in one factor: 90
            // degrees gives tan 45, or 1.
            var tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
            var right = Vector3.Cross(view.Forward, view.Up);
            for (var i = 0; i < 50; i++)
            {
                var depth = view.NearClipPlane + (random.NextSingle() * (graphics.ShadowDistance - view.NearClipPlane));
                // Width and height grow with depth, so each point falls inside the view pyramid.
                // The offset runs evenly from -1 to 1, so the sign of the right vector does not
                // matter.
                var x = ((random.NextSingle() * 2f) - 1f) * tanY * view.Aspect * depth;
                var y = ((random.NextSingle() * 2f) - 1f) * tanY * depth;
                var point = view.Position + (view.Forward * depth) + (right * x) + (view.Up * y);
                Assert.True(shadow.Frustum.Intersects(point, Vector3.Zero), $"pose {pose}: {point} is seen but outside the shadow map");
            }
        }
    }

    private static void Look(SceneBuildContext context, SkyLook sky, bool fog)
    {
        var settings = context.CreateObject("look").AddComponent<SceneRenderSettings>().Settings;
        settings.Sky = sky;
        settings.Fog = fog;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = Color.White;
        settings.FogStartDistance = 5f;
        settings.FogEndDistance = 50f;
    }
}
