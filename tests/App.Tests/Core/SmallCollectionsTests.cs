/*
 * Two small collections are checked: a cache that maps shader property names to engine ids, and a
 * queue that drops its oldest items once it exceeds a fixed limit. The queue is also filled from
 * many threads at once.
 */
using App.Utilities;
using Platform.Rendering;
using Tolvane.Brontal;

namespace App.Tests.Core;

public sealed class SmallCollectionsTests
{
    [Fact]
    public void The_shader_id_cache_asks_the_engine_once_per_name_and_keeps_letter_case_apart()
    {
        var asked = new List<string>();
        // The injected lookup records each name it is asked for, so a cache hit shows up as a
        // missing entry.
        var cache = new ShaderPropertyIdCacheManager(name => { asked.Add(name); return ShaderPropertyIds.PropertyToId(name); });

        var first = cache.GetPropertyIdBy("_BaseColor");
        var second = cache.GetPropertyIdBy("_BaseColor");
        var lower = cache.GetPropertyIdBy("_basecolor");

        Assert.Equal(first, second);
        Assert.NotEqual(first, lower);
        Assert.Equal(["_BaseColor", "_basecolor"], asked);
        Assert.Equal(first, ShaderPropertyIdCacheManager.Instance.GetPropertyIdBy("_BaseColor"));
    }

    /// <summary>
    /// With limit 10, adding 1 to 12 drops 1 and 2. A limit of zero is allowed and keeps nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 12, new[] { 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(3, 2, new[] { 1, 2 })]
    [InlineData(0, 5, new int[0])]
    public void A_bounded_queue_keeps_the_newest_items_oldest_first(int limit, int count, int[] expected)
    {
        var queue = new FixedSizedQueue<int>(limit);
        for (var i = 1; i <= count; i++)
        {
            queue.Enqueue(i);
        }

        Assert.Equal(expected, queue.ToArray());
        queue.Clear();
        Assert.Empty(queue.ToArray());
        Assert.Equal(limit, queue.Limit);
    }

    [Fact]
    public void Concurrent_adds_never_leave_a_bounded_queue_over_its_limit()
    {
        var queue = new FixedSizedQueue<int>(10);
        var over = 0;
        Parallel.For(0, 20_000, i =>
        {
            queue.Enqueue(i);
            // The length is read while other threads are adding, so even a brief excess counts as
            // a failure.
            if (queue.ToArray().Length > 10)
            {
                Interlocked.Increment(ref over);
            }
        });

        Assert.Equal(0, over);
        Assert.Equal(10, queue.ToArray().Length);
    }
}
