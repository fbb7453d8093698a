/*
 * These tests pin the contracts of two small value types: Result, a success or failure with an
 * optional value, and Either, which holds a left or a right value plus a flag for the side. The
 * cases concentrate on default and null values, where the held value alone can't tell the states
 * apart and the flag has to.
 */
using App.Utilities;

namespace App.Tests.Core;

public sealed class ResultAndEitherTests
{
    [Fact]
    public void A_failure_hands_out_the_default_and_a_success_of_the_default_is_still_a_success()
    {
        var failure = Result<string>.Err();
        Assert.False(failure.IsSuccess);
        Assert.True(failure.IsErr());
        Assert.False(failure.IsOk(out var none));
        Assert.Null(none);

        // Zero is also the default of int, so success must come from a flag and not from comparing
        // the value with its default.
        var success = Result<int>.Ok(0);
        Assert.True(success.IsOk(out var zero));
        Assert.False(success.IsErr());
        Assert.Equal(0, zero);
    }

    [Fact]
    public void Equal_alternatives_are_equal_with_equal_hashes_and_left_never_equals_right()
    {
        Either<string, int> right1 = 5;
        Either<string, int> right2 = 5;
        Either<string, int> left = "5";

        Assert.True(right1 == right2);
        Assert.True(right1.Equals((object)right2));
        Assert.Equal(right1.GetHashCode(), right2.GetHashCode());
        Assert.True(left != right1);
        // The cast to object stops the string from being converted to an Either first, so this
        // compares with a bare string and fails although the held text is the same.
        Assert.False(left.Equals((object)"5"));
        Assert.True(left == new Either<string, int>("5"));
    }

    [Fact]
    public void Defaults_on_both_sides_differ_only_by_the_side_flag_and_their_hashes_by_one()
    {
        // With int on both sides the type can't select a side, so the named factories do.
        var left = Either<int, int>.FromLeft(0);
        var right = Either<int, int>.FromRight(0);

        Assert.NotEqual(left, right);
        Assert.Equal(1, right.GetHashCode() - left.GetHashCode());
    }

    [Fact]
    public void The_hash_mixes_right_left_and_side_with_397()
    {
        // Right is hashed first, then left, then the side flag as 0 or 1. For right 3 the empty
        // left adds nothing: 3 * 397 * 397 = 472827, and XOR with 1 gives 472826.
        Assert.Equal(unchecked((3 * 397 * 397) ^ 1), Either<string, int>.FromRight(3).GetHashCode());
        // .NET string hashes differ between processes, so the expected value is computed at run
        // time.
        Assert.Equal(unchecked("x".GetHashCode() * 397), Either<string, int>.FromLeft("x").GetHashCode());
    }

    [Fact]
    public void Conversions_give_the_held_side_and_refuse_the_other()
    {
        Either<string, int> right = 4;
        Either<string, int> left = "four";

        Assert.Equal(4, (int)right);
        Assert.Equal("four", (string)left);
        Assert.Throws<InvalidCastException>(() => (string)right);
        Assert.Throws<InvalidCastException>(() => (int)left);
    }

    [Fact]
    public void Type_tests_look_at_the_held_value_and_a_null_is_no_type_but_still_matched_left()
    {
        Either<object?, int> boxed = new Either<object?, int>((object?)"text");
        // The test goes by the run-time type: the side is declared as object but holds a string.
        Assert.True(boxed.Is<string>(out var text));
        Assert.Equal("text", text);
        // The right side is declared as int, yet it isn't the held side, so the answer is false
        // and the out value is the default.
        Assert.False(boxed.Is<int>(out var number));
        Assert.Equal(0, number);

        var missing = Either<string?, int>.FromLeft(null);
        Assert.False(missing.Is<string>());
        Assert.False(missing.Is<object>());
        // Match follows the side flag, so a null left still reaches the left handler.
        Assert.Equal("left:null", missing.Match(l => "left:" + (l ?? "null"), r => "right"));
    }

    [Fact]
    public void Match_calls_the_held_side_and_checks_left_before_right()
    {
        Either<string, int> right = 2;
        var seen = new List<string>();
        right.Match(l => seen.Add("left"), r => seen.Add($"right {r}"));
        Assert.Equal(["right 2"], seen);
        Assert.Equal(4, right.Match(l => -1, r => r * 2));

        // The value is a right, yet the missing left handler is reported: both handlers are
        // checked whichever side is held.
        Assert.Equal("left", Assert.Throws<ArgumentNullException>(() => right.Match<int>(null!, null!)).ParamName);
        Assert.Equal("right", Assert.Throws<ArgumentNullException>(() => right.Match(_ => 0, null!)).ParamName);
        Assert.Equal("left", Assert.Throws<ArgumentNullException>(() => right.Match(null!, (Action<int>)(_ => seen.Add("no")))).ParamName);
        // The count is still one, so the argument check threw before any handler ran.
        Assert.Single(seen);
    }
}
