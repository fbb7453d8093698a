/*
 * Checks the cinema's camera helpers and shaders without playing a cinematic. Static helpers are
 * called directly for the heading and the choice of shot, and the mesh and materials are inspected
 * as data. Engine objects are made inside the host's Run, in the scene that the constructor
 * creates first.
 */
using App.Scenes.Cinema;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace App.Tests.Cinematics;

/// <summary>The shot list's choice of camera and the player reset's reading of the view's heading.</summary>
public sealed class CinemaCameraTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.1);

    public CinemaCameraTests() => _host.Engine.Scenes.CreateScene("Cinema");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The result is the distance to the nearest whole turn, whatever the sign or number of turns:
    /// 359.99 gives 0.01 and 720.25 gives 0.25, with 180 as the farthest possible.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(359.99f, 0.01f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(180f, 180f)]
    [InlineData(-0.5f, 0.5f)]
    [InlineData(720.25f, 0.25f)]
    public void The_heading_is_read_wrapped_so_just_under_a_full_turn_is_just_off_zero(float yaw, float off)
        => Assert.Equal(off, CinemaPlayer.YawOff(yaw), 3);

    [Theory]
    [InlineData(new[] { true, true, true }, 0)]
    [InlineData(new[] { false, true, true }, 1)]
    [InlineData(new[] { false, false, true }, 2)]
    [InlineData(new[] { false, false, false }, -1)]
    public void The_first_active_shot_in_list_order_wins_and_every_shot_camera_is_switched_off(bool[] active, int chosen)
    {
        var shots = _host.Run(() => active.Select((on, i) =>
        {
            var go = new GameObject("Cam" + i);
            var info = go.AddComponent<CameraFovInfo>();
            info.Initialize(go.AddComponent<Camera>(), 50f);
            go.SetActive(on);
            return info;
        }).ToArray());

        var found = _host.Run(() =>
        {
            // Cameras are switched off before the search, so the choice has to come out right
            // while each camera is disabled; it follows the game object's active state.
            CinemaCameraRunner.UpdateAllCameraStatusBy(shots);
            return CinemaCameraRunner.FindFirstActiveFovInfo(shots);
        });

        Assert.Equal(chosen, found is null ? -1 : Array.IndexOf(shots, found));
        Assert.All(shots, s => Assert.False(s.TargetCamera!.Enabled));
    }

    [Fact]
    public void The_cinema_box_frame_is_open_on_the_side_the_viewer_looks_out_through()
    {
        var frame = CinemaShaders.FrameMesh();
        var box = Mesh.Box;
        // Dropping one of the box's six equal faces leaves five sixths of its indices.
        Assert.Equal(box.Indices.Length * 5 / 6, frame.Indices.Length);
        for (var i = 0; i < frame.Indices.Length; i += 3)
        {
            // Only a triangle with all three corners near the low Z side lies in the open face.
            // Triangles of the adjoining sides may touch that edge with one or two corners, so
            // testing a single corner would reject them.
            Assert.False(frame.Vertices[frame.Indices[i]].Z < -0.49f && frame.Vertices[frame.Indices[i + 1]].Z < -0.49f && frame.Vertices[frame.Indices[i + 2]].Z < -0.49f);
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0f, 1f)]
    public void The_shatter_covers_the_shot_as_its_alpha_falls_and_the_box_draws_its_back_colour_inside_out(float alpha, float cover)
    {
        // Registration comes first because the materials below are created by shader name.
        CinemaShaders.Register();
        var shatter = new Material(CinemaShaders.ShatterShader);
        shatter.SetColor(CinemaShaders.BackColorProperty, Color.Black);
        shatter.SetFloat(CinemaShaders.AlphaProperty, alpha);
        var look = shatter.Schema.SurfaceColor!(new SurfaceProperties(shatter, null));
        // Cover is one minus alpha, so an alpha of 0.25 gives an opacity of 0.75.
        Assert.Equal(cover, look.A, 4);
        Assert.Equal(CullMode.Off, shatter.CullMode);

        // In a window its alpha is how far the shards have formed; drawn plain, it is the even fade.
        Assert.Equal(SurfaceLook.Shards, shatter.Schema.Look);

        var box = new Material(CinemaShaders.BoxShader);
        box.SetColor(CinemaShaders.BackColorProperty, new Color(0.2f, 0f, 0f));
        Assert.Equal(new Color(0.2f, 0f, 0f), box.Schema.SurfaceColor!(new SurfaceProperties(box, null)));
        Assert.Equal(CullMode.Front, box.CullMode);
        Assert.Equal(Material.OverlayQueue, box.RenderQueue);
    }
}
