/*
 * Writes timing lines to standard error while VQ_TRACE is "1", read once at class initialisation;
 * each gives the elapsed and JIT milliseconds added since the previous mark.
 */
namespace Platform.Engine;

#pragma warning disable
public static class TmpTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("VQ_TRACE") == "1";
    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();
    private static double _last;
    private static double _lastJit;

    /// <summary>
    /// The argument is evaluated before the call, so the mark follows the work that made it.
    /// </summary>
    public static T After<T>(T value, string what) { Mark(what); return value; }

    public static void Mark(string what)
    {
        if (!On) return;
        var now = Clock.Elapsed.TotalMilliseconds;
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        Console.Error.WriteLine($"TRACE {now,9:F1} +{now - _last,7:F1} jit+{jit - _lastJit,6:F1} {what}");
        _last = now;
        _lastJit = jit;
    }
}
