using System.Globalization;
using Platform.Logging;
using Platform.Rendering;

namespace App.Graphics;

/// <summary>Sets the headset's processor levels for play. The graphic manager makes a new one at each use and disposes the one it replaces.</summary>
public sealed class Quest2SystemUsingLevelManager : IDisposable
{
    public const int UsingGpuLevel = 3;
    public const int UsingCpuLevel = 4;

    private readonly GraphicsSettings _runtime;
    private readonly EngineConsole _console;
    private readonly CancellationTokenSource _cancellation = new();
    private bool _isDisposed;

    public Quest2SystemUsingLevelManager(GraphicsSettings runtime, EngineConsole console)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(console);
        _runtime = runtime;
        _console = console;
    }

    public bool IsDisposed => _isDisposed;

    /// <summary>GPU level 3, then CPU level 4, and one log line of the levels the runtime reports back.</summary>
    public void InvokeUsingLevelCheckTimerStart()
    {
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        _runtime.GpuLevel = UsingGpuLevel;
        _runtime.CpuLevel = UsingCpuLevel;
        _console.Log(string.Format(CultureInfo.InvariantCulture, "Current UsingLevel CPU:{0} GPU:{1}", _runtime.CpuLevel, _runtime.GpuLevel));
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        _cancellation.Cancel();
        _cancellation.Dispose();
    }
}
