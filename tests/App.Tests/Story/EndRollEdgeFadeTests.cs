using System.Numerics;
using App.Scenes.EndRoll;

namespace App.Tests.Story;

/// <summary>The end roll's fade of a line by its place in the window (world units; the window spans y 0 to 3).</summary>
public sealed class EndRollEdgeFadeTests
{
    private static readonly Vector3 WindowTop = new(0f, 3f, 0f);
    private static readonly Vector3 WindowBottom = Vector3.Zero;

    [Theory]
    [InlineData(0.25f, -5f, 0.25f)]
    [InlineData(1.6f, 1.4f, 1f)]
    [InlineData(3.2f, 2.9f, 0.1f)]
    [InlineData(-0.1f, -0.4f, 0f)]
    [InlineData(3.6f, 3.2f, 0f)]
    [InlineData(0f, -0.3f, 0f)]
    public void A_line_fades_in_over_its_first_unit_inside_the_lower_edge_and_out_over_its_last_below_the_upper(float top, float bottom, float alpha)
        => Assert.Equal(alpha, EndRollEdgeFade.AlphaOf(WindowTop, WindowBottom, new Vector3(0f, top, 0f), new Vector3(0f, bottom, 0f)), 4);
}
