namespace App.Utilities;

/// <summary>The outcome of a call that can fail (platform, leaderboard): a success flag and a value, no error detail.</summary>
public readonly struct Result<T>
{
    public Result(bool isSuccess, T value)
    {
        IsSuccess = isSuccess;
        Value = value;
    }

    public bool IsSuccess { get; }

    /// <summary>The value of a success; the default of <typeparamref name="T"/> for a failure.</summary>
    public T Value { get; }

    public static Result<T> Ok(T value) => new(true, value);

    public static Result<T> Err() => new(false, default!);

    /// <summary>Hands out <see cref="Value"/> whatever the outcome, so a failure gives the default.</summary>
    public bool IsOk(out T value)
    {
        value = Value;
        return IsSuccess;
    }

    public bool IsErr() => !IsSuccess;
}
