using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>The shadow map's place: fitted to the part of a room the view sees, in whole texels, keeping its size on small turns.</summary>
public sealed class ShadowFitTests
{
    // A room of 10 x 4 x 8 m, as the guild's hall.
    private static readonly BoundingBox Room = new(new Vector3(-5f, 0f, -4f), new Vector3(5f, 4f, 4f));

    /// <summary>From random poses inside the room, every point of the room the camera shows lies in the map, and the map is
    /// far smaller than the one round the whole view.</summary>
    [Theory]
    [InlineData(ShadowQuality.Low)]
    [InlineData(ShadowQuality.Medium)]
    [InlineData(ShadowQuality.High)]
    public void The_map_holds_what_the_view_sees_of_the_room_and_no_more(ShadowQuality quality)
    {
        var graphics = new GraphicsSettings { ShadowQuality = quality };
        var random = new Random(11);
        for (var pose = 0; pose < 60; pose++)
        {
            var position = new Vector3(-4.5f + (random.NextSingle() * 9f), 0.3f + (random.NextSingle() * 3f), -3.5f + (random.NextSingle() * 7f));
            var camera = View(position, (random.NextSingle() * 120f) - 60f, random.NextSingle() * 360f, 40f + (random.NextSingle() * 60f));
            var light = Light(Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, -0.2f - random.NextSingle(), random.NextSingle() - 0.5f)));
            var step = ShadowFit.NoStep;
            var shadow = ShadowFit.Fit(camera, light, 0, graphics, Room, ref step);
            var whole = ShadowFit.NoStep;
            var open = ShadowFit.Fit(camera, light, 0, graphics, null, ref whole);

            Assert.True(shadow.HalfSize < open.HalfSize / 3f, $"pose {pose}: half size {shadow.HalfSize} against {open.HalfSize} round the whole view");
            foreach (var point in SeenPoints(camera, graphics.ShadowDistance, random, 80))
            {
                if (Contains(Room, point))
                {
                    Assert.True(shadow.Frustum.Intersects(point, Vector3.Zero), $"pose {pose}: {point} is seen in the room but outside the map");
                }
            }
        }
    }

    /// <summary>Moving and turning a little moves the map only in whole texels and keeps its size, so edges hold still.</summary>
    [Fact]
    public void Small_moves_and_turns_keep_the_map_s_size_and_move_it_in_whole_texels()
    {
        var graphics = new GraphicsSettings { ShadowQuality = ShadowQuality.Medium };
        var light = Light(Vector3.Normalize(new Vector3(0.3f, -0.8f, -0.5f)));
        var step = ShadowFit.NoStep;
        var first = ShadowFit.Fit(View(new Vector3(0f, 1.6f, 2f), -10f, 0f, 60f), light, 0, graphics, Room, ref step);
        var (right, up) = (Vector3.Normalize(Vector3.Cross(first.Up, -first.Direction)), first.Up);
        var texel = 2f * first.HalfSize / first.MapSize;
        for (var i = 1; i <= 20; i++)
        {
            var moved = ShadowFit.Fit(View(new Vector3(0.013f * i, 1.6f, 2f - (0.007f * i)), -10f + (0.1f * i), 0.2f * i, 60f), light, 0, graphics, Room, ref step);

            Assert.Equal(first.HalfSize, moved.HalfSize);
            var shift = moved.Eye - first.Eye;
            foreach (var along in new[] { Vector3.Dot(shift, right) / texel, Vector3.Dot(shift, up) / texel })
            {
                Assert.True(MathF.Abs(along - MathF.Round(along)) < 0.02f, $"step {i}: the map moved {along} texels");
            }
        }
    }

    /// <summary>The side grows as soon as it must and shrinks only once it is two steps too large.</summary>
    [Theory]
    [InlineData(3f, ShadowFit.NoStep, 7)]
    [InlineData(3f, 8, 8)]
    [InlineData(3f, 9, 7)]
    [InlineData(3f, 6, 7)]
    [InlineData(3.37f, 7, 8)]
    [InlineData(0.2f, ShadowFit.NoStep, 0)]
    public void The_side_keeps_its_step_until_two_steps_too_large(float needed, int kept, int expected)
    {
        var step = ShadowFit.KeepOrStep(needed, kept);

        Assert.Equal(expected, step);
        Assert.True(ShadowFit.SideOf(step) >= needed);
    }

    /// <summary>A room behind the camera or past the shadow distance leaves nothing to fit: the map goes round the view as before.</summary>
    [Theory]
    [InlineData(0f, 1.6f, -20f)]
    [InlineData(0f, 1.6f, 60f)]
    public void A_room_out_of_the_view_leaves_the_map_round_the_whole_view(float x, float y, float z)
    {
        var graphics = new GraphicsSettings();
        var camera = View(new Vector3(x, y, z), 0f, 0f, 60f);
        var light = Light(Vector3.Normalize(new Vector3(0.3f, -0.8f, -0.5f)));
        var step = ShadowFit.NoStep;
        var none = ShadowFit.NoStep;

        var fitted = ShadowFit.Fit(camera, light, 0, graphics, Room, ref step);
        var open = ShadowFit.Fit(camera, light, 0, graphics, null, ref none);

        Assert.Equal((open.HalfSize, open.Eye), (fitted.HalfSize, fitted.Eye));
        Assert.Equal(ShadowFit.NoStep, step);
    }

    private static CameraView View(Vector3 position, float pitch, float yaw, float fieldOfView)
    {
        var rotation = MathUtil.FromEulerDegrees(pitch, yaw, 0f);
        return new CameraView
        {
            Camera = null!,
            Position = position,
            Rotation = rotation,
            Forward = Vector3.Transform(-Vector3.UnitZ, rotation),
            Up = Vector3.Transform(Vector3.UnitY, rotation),
            FieldOfView = fieldOfView,
            NearClipPlane = 0.05f,
            FarClipPlane = 500f,
            Aspect = 16f / 9f,
            CullingMask = -1,
        };
    }

    private static LightDraw Light(Vector3 direction) => new() { Light = null!, Direction = direction, Color = Color.White, Intensity = 1f, Shadows = LightShadows.Soft, ShadowStrength = 1f };

    private static IEnumerable<Vector3> SeenPoints(CameraView view, float distance, Random random, int count)
    {
        var tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        var right = Vector3.Cross(view.Forward, view.Up);
        for (var i = 0; i < count; i++)
        {
            var depth = view.NearClipPlane + (random.NextSingle() * MathF.Min(distance, 12f));
            var x = ((random.NextSingle() * 2f) - 1f) * tanY * view.Aspect * depth;
            var y = ((random.NextSingle() * 2f) - 1f) * tanY * depth;
            yield return view.Position + (view.Forward * depth) + (right * x) + (view.Up * y);
        }
    }

    private static bool Contains(BoundingBox box, Vector3 p)
        => p.X >= box.Min.X && p.X <= box.Max.X && p.Y >= box.Min.Y && p.Y <= box.Max.Y && p.Z >= box.Min.Z && p.Z <= box.Max.Z;
}
