using Platform.Engine;
using Platform.Input;

namespace Platform.UI;

/// <summary>A pointer that aims at world-space UI with a ray: the mouse through the main camera, a laser from a hand.</summary>
public interface IPointerRaySource
{
    /// <summary>Unique among the UI system's active sources.</summary>
    int PointerId { get; }

    /// <summary>The button its press stands for, reported in the events.</summary>
    MouseButton Button { get; }

    bool IsPressed { get; }

    /// <summary>
    /// Seconds after a press within which a press that lands on another handler is taken as the second half of a double
    /// click and dropped: the first press may have opened a new screen under the pointer. 0 drops nothing.
    /// </summary>
    double DoublePressSeconds => 0;

    /// <summary>
    /// True when the button went down and up again since the last step, quicker than a frame: the step presses and
    /// releases at once, which clicks what the pointer is on.
    /// </summary>
    bool WasTapped => false;

    /// <summary>How far along the ray the UI can be hit; something in front of the UI (a wall) shortens it.</summary>
    float MaxDistance => float.PositiveInfinity;

    /// <summary>The pointer's ray this frame; false when it has none (nothing to aim from).</summary>
    bool TryGetRay(out Ray ray);
}
