using Platform.Engine;
using Platform.Input;

namespace Platform.UI;

/// <summary>The desktop mouse: a ray from the main camera through the cursor, pressed with the left button.</summary>
public sealed class MousePointerSource : IPointerRaySource
{
    public const int MousePointerId = -1;

    private readonly Engine.Engine _engine;

    public MousePointerSource(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    public int PointerId => MousePointerId;

    public MouseButton Button => MouseButton.Left;

    public bool IsPressed => _engine.Input.GetMouseButton(MouseButton.Left);

    /// <summary>Menus act on the press, so a habitual double click would otherwise press whatever the first click opened.</summary>
    public double DoublePressSeconds { get; set; } = 0.35;

    public bool TryGetRay(out Ray ray)
    {
        var camera = _engine.Rendering.MainCamera;
        if (camera is null)
        {
            ray = default;
            return false;
        }

        ray = camera.ScreenPointToRay(_engine.Input.MousePosition);
        return true;
    }
}
