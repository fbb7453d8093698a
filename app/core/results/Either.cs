/*
 * Stores both alternatives side by side with a flag that says which one counts; the other field
 * stays at its default. Values come in through a constructor, a factory or an implicit conversion,
 * and go out through Match, Is or an explicit cast. A default instance runs no constructor and so
 * reads as a left holding its type's default.
 */
namespace App.Utilities;

/// <summary>Exactly one of two alternatives: a left <typeparamref name="TL"/> or a right <typeparamref name="TR"/>, with value equality.</summary>
public readonly struct Either<TL, TR> : IEquatable<Either<TL, TR>>
{
    private readonly TR _right;
    private readonly TL _left;
    private readonly bool _isRight;

    public Either(TL left)
    {
        _left = left;
        _right = default!;
        _isRight = false;
    }

    public Either(TR right)
    {
        _right = right;
        _left = default!;
        _isRight = true;
    }

    /// <summary>
    /// The flag argument selects this overload whatever the types are, so the factories work even
    /// when TL and TR are the same.
    /// </summary>
    private Either(TL left, TR right, bool isRight)
    {
        _left = left;
        _right = right;
        _isRight = isRight;
    }

    /// <summary>A left alternative; the constructors cannot be told apart when both types are the same.</summary>
    public static Either<TL, TR> FromLeft(TL left) => new(left, default!, false);

    public static Either<TL, TR> FromRight(TR right) => new(default!, right, true);

    public static implicit operator Either<TL, TR>(TL left) => FromLeft(left);

    public static implicit operator Either<TL, TR>(TR right) => FromRight(right);

    public static explicit operator TR(Either<TL, TR> either)
        => either._isRight ? either._right : throw new InvalidCastException($"The Either holds a left {typeof(TL).Name}, not a right {typeof(TR).Name}.");

    public static explicit operator TL(Either<TL, TR> either)
        => !either._isRight ? either._left : throw new InvalidCastException($"The Either holds a right {typeof(TR).Name}, not a left {typeof(TL).Name}.");

    public static bool operator ==(Either<TL, TR> a, Either<TL, TR> b) => a.Equals(b);

    public static bool operator !=(Either<TL, TR> a, Either<TL, TR> b) => !a.Equals(b);

    /// <summary>
    /// Is tests the runtime type of this value, not the side: an Either&lt;string, object&gt;
    /// holding a right "a" answers true to Is&lt;string&gt;().
    /// </summary>
    private object? Active => _isRight ? _right : _left;

    /// <summary>Whether the held value is a <typeparamref name="T"/>; a null value is an instance of no type.</summary>
    public bool Is<T>() => Active is T;

    public bool Is<T>(out T value)
    {
        if (Active is T t)
        {
            value = t;
            return true;
        }

        value = default!;
        return false;
    }

    public T Match<T>(Func<TL, T> left, Func<TR, T> right)
    {
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        return _isRight ? right(_right) : left(_left);
    }

    public void Match(Action<TL> left, Action<TR> right)
    {
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        if (_isRight)
        {
            right(_right);
        }
        else
        {
            left(_left);
        }
    }

    public override bool Equals(object? obj) => obj is Either<TL, TR> other && Equals(other);

    /// <summary>
    /// The flag goes in last to part equal values on different sides: in Either&lt;int, int&gt;, a
    /// left 0 hashes to 0 and a right 0 to 1. Overflow in the multiplications just wraps.
    /// </summary>
    public override int GetHashCode()
    {
        unchecked
        {
            var r = _right is null ? 0 : EqualityComparer<TR>.Default.GetHashCode(_right);
            var l = _left is null ? 0 : EqualityComparer<TL>.Default.GetHashCode(_left);
            return (((r * 397) ^ l) * 397) ^ (_isRight ? 1 : 0);
        }
    }

    /// <summary>
    /// When the sides agree the unused fields are both defaults and compare equal; the flag alone
    /// separates a left 0 from a right 0.
    /// </summary>
    public bool Equals(Either<TL, TR> other)
        => EqualityComparer<TR>.Default.Equals(_right, other._right)
           && EqualityComparer<TL>.Default.Equals(_left, other._left)
           && _isRight == other._isRight;
}
