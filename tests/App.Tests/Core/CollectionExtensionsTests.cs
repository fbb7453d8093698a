/*
 * Tests the array, list and dictionary extensions: index wrapping, copying, reordering, splitting
 * and random picks. Random behaviour is checked in three ways: with equal seeds for repeatability,
 * with ScriptedRandom for the exact swaps, and with the shared generator for variation. Several
 * tests also check that the source is left as it was, since some methods work in place and others
 * return a copy.
 */
using App.Utilities.Extensions;

namespace App.Tests.Core;

public sealed class CollectionExtensionsTests
{
    /// <summary>
    /// Arrays wrap by remainder, so 7 on length 3 gives 7 % 3 = 1. A length of 0 gives 0, where a
    /// plain remainder would divide by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 4, 1)]
    [InlineData(3, 7, 1)]
    [InlineData(1, 5, 0)]
    [InlineData(0, 5, 0)]
    public void Array_indexes_past_the_end_wrap_around(int length, int target, int expected)
        => Assert.Equal(expected, new int[length].GetInfinityLoopIndex(target));

    /// <summary>
    /// Lists do not use the remainder: whatever lies past the end goes to 0, so 4 on a count of 3
    /// gives 0 where an array gives 1. Below zero goes to the last index.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 4, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(1, -1, 0)]
    [InlineData(1, 9, 0)]
    public void List_cursors_step_off_either_end_to_the_other(int count, int target, int expected)
        => Assert.Equal(expected, new List<int>(new int[count]).GetInfinityLoopIndex(target));

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Valid_indexes_lie_inside(int index, bool expected)
    {
        Assert.Equal(expected, new[] { 1, 2, 3 }.IsValidIndex(index));
        Assert.Equal(expected, new List<int> { 1, 2, 3 }.IsValidIndex(index));
    }

    [Fact]
    public void Copies_are_new_shallow_arrays_and_lists()
    {
        var item = new object();
        object[] source = [item, "x"];
        var list = new List<object> { item };

        var simple = source.SimpleClone();
        var block = source.GenerateCopy();
        var listCopy = list.SimpleClone();

        Assert.NotSame(source, simple);
        Assert.Equal(source, simple);
        Assert.Equal(source, block);
        Assert.Same(item, block[0]);
        Assert.NotSame(list, listCopy);
        // The copy is sized to its one element and carries no spare room.
        Assert.Equal(1, listCopy.Capacity);
        Assert.Equal([1, 2, 3, 4], new List<int> { 1, 2 }.GenerateMergedNewList(new[] { 3, 4 }));
        Assert.Equal([7, 7, 7], ArrayExtensions.Repeat(3, 7));
    }

    [Fact]
    public void Bringing_to_first_moves_the_last_match_and_shifts_those_before_it()
    {
        // The 7 at index 3 goes to the front and 5, 7, 9 each move one place right. Moving the
        // first 7 instead would give 7, 5, 9, 7.
        int[] values = [5, 7, 9, 7];
        values.BringToFirst(7);
        Assert.Equal([7, 5, 7, 9], values);

        int[] unchanged = [5, 7, 9];
        // The message is compared in full, so a change to its wording must be made here too. The
        // array must be unchanged after the failure.
        Assert.Equal("要素が見つかりません", Assert.Throws<IndexOutOfRangeException>(() => unchanged.BringToFirst(4)).Message);
        Assert.Equal([5, 7, 9], unchanged);
    }

    [Fact]
    public void Appending_replaces_the_callers_array()
    {
        int[] values = [1, 2];
        // A second reference to the old array, which shows that appending builds a new one and
        // swaps only the variable passed by ref.
        var before = values;

        ArrayExtensions.AppendWithResize(ref values, 3);

        Assert.Equal([1, 2, 3], values);
        Assert.Equal([1, 2], before);
    }

    /// <summary>
    /// The last chunk holds the remainder: 7 by 3 gives 3, 3 and 1. An exact fit adds no empty
    /// chunk, and an empty source gives no chunks at all.
    /// </summary>
    [Theory]
    [InlineData(7, 3, new[] { 3, 3, 1 })]
    [InlineData(6, 3, new[] { 3, 3 })]
    [InlineData(0, 3, new int[0])]
    [InlineData(2, 5, new[] { 2 })]
    public void Splitting_cuts_consecutive_chunks(int length, int maxLen, int[] sizes)
    {
        var source = Enumerable.Range(0, length).ToArray();

        var chunks = source.SplitArray(maxLen);

        Assert.Equal(sizes, chunks.Select(c => c.Length));
        Assert.Equal(source, chunks.SelectMany(c => c));
    }

    [Fact]
    public void A_seeded_generator_makes_shuffles_and_picks_repeatable()
    {
        int[] values = [1, 2, 3, 4, 5, 6, 7, 8];
        var dictionary = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3, ["d"] = 4 };

        var first = values.ShuffleByFisherYatesWithCopy(new Random(42));
        var second = values.ShuffleByFisherYatesWithCopy(new Random(42));
        // Each pick gets a new generator with the same seed, so all five must choose the same
        // entry.
        var picks = Enumerable.Range(0, 5).Select(_ => dictionary.RandomAt(new Random(7))).Distinct();

        Assert.Equal(first, second);
        Assert.Equal(values.Order(), first.Order());
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], values);
        Assert.Single(picks);
    }

    [Fact]
    public void Shuffles_follow_fisher_yates_over_the_generator_draws()
    {
        int[] values = [1, 2, 3, 4];
        // With each draw 0 the array goes from 1, 2, 3, 4 to 4, 2, 3, 1, then 3, 2, 4, 1 and
        // finally 2, 3, 4, 1.
        var draws = new ScriptedRandom(0, 0, 0);

        values.ShuffleByFisherYates(draws);

        // n = 4 swaps 0 with 3, n = 3 swaps 0 with 2, n = 2 swaps 0 with 1.
        Assert.Equal([2, 3, 4, 1], values);
        // The bound shrinks from 4 to 2. A single remaining element needs no draw.
        Assert.Equal([4, 3, 2], draws.Bounds);
    }

    [Fact]
    public void The_shared_generator_does_not_repeat_one_order_on_every_call()
    {
        var values = Enumerable.Range(0, 20).ToArray();

        var orders = Enumerable.Range(0, 5).Select(_ => string.Join(',', values.ShuffleByFisherYatesWithCopy())).Distinct();

        // Five shuffles of twenty items agree by chance so rarely that one distinct order means
        // the generator restarts on each call.
        Assert.True(orders.Count() > 1);
    }

    [Fact]
    public void Shuffled_copies_of_nothing_are_empty_and_picks_pad_with_defaults()
    {
        Assert.Empty(((int[]?)null).ShuffleByFisherYatesWithCopy());

        var picked = new[] { "a", "b", "c" }.ShuffleByFisherYatesWithCopy(5);
        // Asking for 5 out of 3 still gives length 5: the three items in some order, then two
        // nulls. Asking for fewer cuts the result to that number.
        Assert.Equal(5, picked.Length);
        Assert.Equal(["a", "b", "c"], picked[..3].Order());
        Assert.All(picked[3..], p => Assert.Null(p));
        Assert.Equal(2, new[] { 1, 2, 3 }.ShuffleByFisherYatesWithCopy(2).Length);
    }

    [Fact]
    public void A_random_pick_refuses_a_missing_or_empty_dictionary()
    {
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => ((Dictionary<int, int>)null!).RandomAt()).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Dictionary<int, int>().RandomAt());
    }

    /// <summary>
    /// Returns the given numbers in turn and notes the bound of each request. Only Next(int) is
    /// scripted, and one draw more than the script holds throws.
    /// </summary>
    private sealed class ScriptedRandom(params int[] values) : Random
    {
        private int _next;

        public List<int> Bounds { get; } = new();

        public override int Next(int maxValue)
        {
            Bounds.Add(maxValue);
            return values[_next++];
        }
    }
}
