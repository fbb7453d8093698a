/*
 * Checks that a vertical fade raises opacity linearly from 0 at an edge to 1 one fade width inside
 * it, and that its break rows split a range into pieces on which the opacity is linear.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class VerticalFadeTests
{
    // A picture 4 units tall, fading over 1 unit: crossing the bottom edge, crossing the top, shorter than both fades, a width of 0.
    [Theory]
    [InlineData(-1f, 0.5f, 0.25f, new[] { 0f, 0.25f, 0.5f, 1f }, new[] { 1f, 1f, 0f, 0f })]
    [InlineData(0.5f, 2f, 0.25f, new[] { 0f, 0.5f, 0.625f, 0.75f, 1f }, new[] { 0f, 0f, 0.5f, 1f, 1f })]
    [InlineData(0.2f, 0.6f, 0.25f, new[] { 0.2f, 0.4f, 0.5f, 0.6f }, new[] { 0f, 0.8f, 0.4f, 0f })]
    [InlineData(0.25f, 0.75f, 0f, new[] { 0.1f, 0.25f, 0.5f, 0.9f }, new[] { 0f, 1f, 1f, 0f })]
    public void Each_row_is_as_opaque_as_its_distance_inside_the_edges(float top, float bottom, float width, float[] rows, float[] alphas)
    {
        // In the third case row 0.5 is 0.3 below the top but only 0.1 above the bottom; the nearer
        // edge decides, so 0.1 / 0.25 = 0.4.
        var fade = new VerticalFade(top, bottom, width);
        for (var i = 0; i < rows.Length; i++)
        {
            Assert.Equal(alphas[i], fade.AlphaAt(rows[i]), 4);
        }
    }

    [Fact]
    public void The_breaks_cut_the_rows_where_the_opacity_bends_so_that_it_runs_straight_between_them()
    {
        var fade = new VerticalFade(0.2f, 0.6f, 0.25f);
        // Seven slots hold both range ends, both edges, the ramp ends 0.35 and 0.45, and 0.4,
        // where the two ramps meet.
        Span<float> rows = stackalloc float[7];
        var count = fade.Breaks(0f, 1f, rows);
        Assert.Equal([0f, 0.2f, 0.35f, 0.4f, 0.45f, 0.6f, 1f], rows[..count].ToArray().Select(static r => MathF.Round(r, 4)));
        // On a straight piece the middle equals the mean of the ends: 0.2 to 0.35 runs from 0 to
        // 0.6, so 0.275 gives 0.3.
        for (var i = 0; i < count - 1; i++)
        {
            var middle = (rows[i] + rows[i + 1]) / 2f;
            Assert.Equal((fade.AlphaAt(rows[i]) + fade.AlphaAt(rows[i + 1])) / 2f, fade.AlphaAt(middle), 4);
        }
    }
}
