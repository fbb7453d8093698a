using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace App.DevTools;

/// <summary>The line of status text at the top of a developer check, on a dark panel so bright effects behind it do not wash it out.</summary>
internal static class CheckCaption
{
    public static readonly Color Backing = new(0.02f, 0.03f, 0.06f, 0.62f);

    public static ScreenText Create(SceneBuildContext context, float fontSize = 22f, string name = "Caption")
    {
        ArgumentNullException.ThrowIfNull(context);
        var caption = context.CreateObject(name).AddComponent<ScreenText>();
        caption.Position = new Vector2(14f, 12f);
        caption.FontSize = fontSize;
        caption.Backing = Backing;
        return caption;
    }
}
