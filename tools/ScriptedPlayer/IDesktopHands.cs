using Platform.Input;

namespace ScriptedPlayer;

/// <summary>The keyboard and the left mouse button of a scripted player, held down and let go frame by frame.</summary>
public interface IDesktopHands
{
    void Hold(Key key);

    void Release(Key key);

    void HoldMouse();

    void ReleaseMouse();
}
