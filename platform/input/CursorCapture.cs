using System.Runtime.CompilerServices;

namespace Platform.Input;

/// <summary>A backend whose window has a cursor it can hide and lock, reporting the mouse's motion instead of a position.</summary>
public interface ICursorBackend
{
    void SetCursorCaptured(bool captured);
}

/// <summary>A backend that can make the first gamepad's motors rumble.</summary>
public interface IGamepadRumbleBackend
{
    /// <summary>Motor levels 0..1, held until set again; both 0 stops.</summary>
    void SetGamepadRumble(float leftMotor, float rightMotor);
}

/// <summary>
/// The window's cursor: captured (hidden and locked; the mouse's motion turns the view) or free (a pointer). Anything
/// that needs the pointer, such as a menu, holds the cursor free; while one such hold lasts, capture is refused. A
/// refusal refuses capture too, but leaves a captured cursor captured (a moment with nothing to look at, such as a
/// fade between two areas). Get it with <see cref="CursorCaptureEngineExtensions.GetCursorCapture"/>.
/// </summary>
public sealed class CursorCapture
{
    private readonly ICursorBackend? _backend;
    private int _freeHolds;
    private int _refusals;

    public CursorCapture(ICursorBackend? backend) => _backend = backend;

    public bool IsCaptured { get; private set; }

    /// <summary>False while something holds the cursor free or refuses capture.</summary>
    public bool CanCapture => _freeHolds == 0 && _refusals == 0;

    /// <summary>Counts every change of <see cref="IsCaptured"/>; readers of the mouse's motion skip the frame of a change.</summary>
    public int Changes { get; private set; }

    /// <summary>Captures the cursor unless it is held free; true when it is captured after the call.</summary>
    public bool TryCapture()
    {
        if (CanCapture)
        {
            Set(true);
        }

        return IsCaptured;
    }

    /// <summary>Frees the cursor; the next capture waits for its own request.</summary>
    public void Release() => Set(false);

    /// <summary>Frees the cursor and refuses capture until the returned handle is disposed.</summary>
    public IDisposable HoldFree()
    {
        _freeHolds++;
        Set(false);
        return new Hold(this, static owner => owner._freeHolds--);
    }

    /// <summary>Refuses capture until the returned handle is disposed; a cursor captured now stays captured.</summary>
    public IDisposable RefuseCapture()
    {
        _refusals++;
        return new Hold(this, static owner => owner._refusals--);
    }

    private void Set(bool captured)
    {
        if (captured == IsCaptured)
        {
            return;
        }

        IsCaptured = captured;
        Changes++;
        _backend?.SetCursorCaptured(captured);
    }

    private sealed class Hold(CursorCapture owner, Action<CursorCapture> release) : IDisposable
    {
        private CursorCapture? _owner = owner;

        public void Dispose()
        {
            if (_owner is { } owner)
            {
                _owner = null;
                release(owner);
            }
        }
    }
}

public static class CursorCaptureEngineExtensions
{
    // One per engine, made on first use and gone with its engine.
    private static readonly ConditionalWeakTable<Engine.Engine, CursorCapture> Cursors = new();

    public static CursorCapture GetCursorCapture(this Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(engine.IsDisposed, engine);
        return Cursors.GetValue(engine, static e => new CursorCapture(e.Backend.Input as ICursorBackend));
    }
}
