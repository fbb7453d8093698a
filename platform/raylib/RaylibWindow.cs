using Platform.Hosting;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The Raylib window: its size follows the player's resizing; closing it is remembered until the game stops.</summary>
internal sealed class RaylibWindow : IWindow
{
    public RaylibWindow(string title) => Title = title;

    public string Title { get; }

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public bool HasFocus => RL.IsWindowFocused();

    public bool CloseRequested { get; private set; }

    /// <summary>Reads the close button; the events were pumped at the end of the last frame's drawing.</summary>
    public void Poll()
    {
        if (RL.WindowShouldClose())
        {
            CloseRequested = true;
        }
    }
}
