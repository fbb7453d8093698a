/*
 * Holds DefinedValues to the answers of Enum.IsDefined for a flags enum and to listed answers for
 * a byte enum, and checks that a repeated question allocates nothing.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class DefinedValuesTests
{
    [Flags]
    public enum Sides
    {
        None = 0,
        Left = 1,
        Right = 2,
        Both = Left | Right,
        Top = 8,
    }

    public enum Small : byte
    {
        Low = 1,
        High = 250,
    }

    /// <summary>
    /// 3 is defined because Both names it. 9 joins Left and Top without a name of its own, so it is
    /// not, and neither is the gap at 4.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(-1)]
    public void It_answers_as_the_runtime_does_for_named_unnamed_and_combined_values(int value)
        => Assert.Equal(Enum.IsDefined((Sides)value), DefinedValues<Sides>.Contains((Sides)value));

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(250, true)]
    public void An_enum_of_another_width_is_answered_too(byte value, bool named)
        => Assert.Equal(named, DefinedValues<Small>.Contains((Small)value));

    // The runtime's answer builds its type cache again after a collection has dropped it.
    [Fact]
    public void Asked_again_after_a_collection_it_makes_nothing()
    {
        Assert.True(DefinedValues<Sides>.Contains(Sides.Top));
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // The call before the collection has done any one-time work, so only this later question
        // is measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var named = DefinedValues<Sides>.Contains(Sides.Right);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(named);
    }
}
