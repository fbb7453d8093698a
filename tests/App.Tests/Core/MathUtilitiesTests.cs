/*
 * Checks small numeric and drawing helpers against worked values. Most are pure functions compared
 * directly with an expected result; only the line test needs a host with a scene to create its
 * renderer in.
 */
using System.Numerics;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace App.Tests.Core;

public sealed class MathUtilitiesTests
{
    /// <summary>
    /// At 2.5 of 10 the fraction t is 0.25, and 3t² - 2t³ gives 0.1875 - 0.03125 = 0.15625. With
    /// swapped edges, source 0 gives (0 - 10) / (0 - 10) = 1. Sources outside the edges are held at
    /// 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 2.5f, 0.15625f)]
    [InlineData(0f, 10f, 10f, 1f)]
    [InlineData(0f, 10f, 12f, 1f)]
    [InlineData(10f, 0f, 0f, 1f)]
    [InlineData(10f, 0f, -3f, 1f)]
    [InlineData(10f, 0f, 10f, 0f)]
    [InlineData(10f, 0f, 11f, 0f)]
    public void Smooth_step_eases_between_its_edges_and_runs_backward_when_they_are_swapped(float start, float end, float source, float expected)
        => Assert.Equal(expected, ExtraMathf.SmoothStep(start, end, source), 5);

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    public void Clamp01_clamps(float value, float expected) => Assert.Equal(expected, FastMathf.Clamp01(value));

    /// <summary>
    /// Values outside the source range carry on along the line: 20 gives 100 + 2 * 100 = 300, and
    /// -10 gives 100 - 100 = 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 150f)]
    [InlineData(20f, 300f)]
    [InlineData(-10f, 0f)]
    public void Map_is_linear_without_clamping(float value, float expected)
        => Assert.Equal(expected, FastMathf.Map(value, 0f, 10f, 100f, 200f));

    [Fact]
    public void A_rect_becomes_x_y_width_height()
        => Assert.Equal(new Vector4(1f, 2f, 3f, 4f), VectorUtil.ToVector(new CanvasRect(1f, 2f, 3f, 4f)));

    [Fact]
    public void A_single_line_sets_both_points_and_keeps_the_count()
    {
        using var host = GameHost.Create();
        host.Engine.Scenes.CreateScene("Rays");
        var line = new GameObject("Ray").AddComponent<LineRenderer>();

        line.RenderSingleLine(new Vector3(1f, 2f, 3f), new Vector3(4f, 5f, 6f));

        Assert.Equal(2, line.PositionCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), line.GetPosition(0));
        Assert.Equal(new Vector3(4f, 5f, 6f), line.GetPosition(1));
    }
}
