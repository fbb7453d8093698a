namespace Tolvane.Brontal;

public static class FuncExtensions
{
    /// <summary>
    /// A function that ignores its argument and returns <paramref name="value"/>. The value is the delegate's target,
    /// so no closure object is made; a plain value is boxed once.
    /// </summary>
    public static Func<TArg, TResult> AsFunc<TArg, TResult>(this TResult value)
        => ((object?)value).ReturnBox<TArg, TResult>;

    private static TResult ReturnBox<TArg, TResult>(this object? value, TArg _) => (TResult)value!;
}
