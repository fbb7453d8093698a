using System.Numerics;
using Platform.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The Raylib window: its size follows the player's resizing; closing it is remembered until the game stops.</summary>
internal sealed class RaylibWindow : IWindow
{
    /// <summary>Below this the menus stop being readable; the player may still drag the window smaller.</summary>
    private const int MinimumWidth = 640;
    private const int MinimumHeight = 360;

    public RaylibWindow(string title) => Title = title;

    public string Title { get; }

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public bool HasFocus => RL.IsWindowFocused();

    public bool CloseRequested { get; private set; }

    /// <summary>After the window opened: shrinks it to the screen it is on when needed, centres it there, and gives it its icon.</summary>
    public static void Settle(int width, int height)
    {
        var monitor = RL.GetCurrentMonitor();
        var screenWidth = RL.GetMonitorWidth(monitor);
        var screenHeight = RL.GetMonitorHeight(monitor);
        var (fitWidth, fitHeight) = WindowFit.Size(width, height, screenWidth, screenHeight);
        if (fitWidth != width || fitHeight != height)
        {
            RL.SetWindowSize(fitWidth, fitHeight);
            var origin = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)origin.X + ((screenWidth - fitWidth) / 2), (int)origin.Y + ((screenHeight - fitHeight) / 2));
        }

        RL.SetWindowMinSize(Math.Min(MinimumWidth, fitWidth), Math.Min(MinimumHeight, fitHeight));
        SetIcon();
    }

    /// <summary>Reads the close button; the events were pumped at the end of the last frame's drawing, or by its skip.</summary>
    public void Poll()
    {
        if (RL.WindowShouldClose())
        {
            CloseRequested = true;
        }
    }

    // The game's mark, drawn here rather than shipped: a pale crystal on the night-blue of the title.
    private static void SetIcon()
    {
        const int Size = 64;
        var icon = RL.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        RL.ImageDrawCircle(ref icon, Size / 2, Size / 2, (Size / 2) - 1, new Color(20, 28, 52, 255));
        RL.ImageDrawCircleLines(ref icon, Size / 2, Size / 2, (Size / 2) - 2, new Color(245, 196, 92, 255));
        var top = new Vector2(32, 9);
        var left = new Vector2(19, 30);
        var right = new Vector2(45, 30);
        var bottom = new Vector2(32, 56);
        RL.ImageDrawTriangle(ref icon, top, left, right, new Color(170, 225, 255, 255));
        RL.ImageDrawTriangle(ref icon, left, bottom, right, new Color(95, 170, 235, 255));
        RL.SetWindowIcon(icon);
        RL.UnloadImage(icon);
    }
}
