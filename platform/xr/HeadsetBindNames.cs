using System.Text;

namespace Platform.XR;

/// <summary>The two ways a player drives the desktop headset.</summary>
public enum HeadsetDevice
{
    KeyboardMouse = 0,
    Gamepad = 1,
}

/// <summary>
/// The way back from a headset control to what the player presses for it: <c>LHandTrigger</c> is Left Ctrl on the
/// keyboard and LB on a gamepad. A name may join several controls with '+' (the four triggers of the ultimate pose); a
/// bind that drives exactly those is named, else the single controls' names are joined.
/// </summary>
public sealed class HeadsetBindNames
{
    private readonly HeadsetBinds _binds;

    public HeadsetBindNames(HeadsetBinds binds)
    {
        ArgumentNullException.ThrowIfNull(binds);
        _binds = binds;
    }

    /// <summary>What to press on <paramref name="device"/> for <paramref name="control"/>; none when nothing there drives it.</summary>
    public string? NameOf(string control, HeadsetDevice device)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(control);
        var wanted = control.Split('+', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var binds = device == HeadsetDevice.Gamepad ? _binds.Gamepad : _binds.KeyboardMouse;
        foreach (var bind in binds)
        {
            if (Drives(bind, wanted))
            {
                return DisplayName(bind.Input);
            }
        }

        if (wanted.Length < 2)
        {
            return NameOfPartOf(control, binds);
        }

        var parts = new List<string>(wanted.Length);
        foreach (var one in wanted)
        {
            if (NameOf(one, device) is not { } name)
            {
                return null;
            }

            parts.Add(name);
        }

        return string.Join(" + ", parts);
    }

    /// <summary>
    /// <paramref name="template"/> with every <c>{bind:Control}</c> filled: the last-used device's input first, the
    /// other's after a slash. An unknown control stays as written, in brackets, so a missing bind shows rather than vanishes.
    /// </summary>
    public string Fill(string template, HeadsetDevice lastUsed)
    {
        ArgumentNullException.ThrowIfNull(template);
        const string open = "{bind:";
        var at = template.IndexOf(open, StringComparison.Ordinal);
        if (at < 0)
        {
            return template;
        }

        var text = new StringBuilder(template.Length + 32);
        var from = 0;
        while (at >= 0)
        {
            var close = template.IndexOf('}', at);
            if (close < 0)
            {
                break;
            }

            text.Append(template, from, at - from);
            var control = template[(at + open.Length)..close];
            text.Append(Describe(control, lastUsed) ?? $"[{control}]");
            from = close + 1;
            at = template.IndexOf(open, from, StringComparison.Ordinal);
        }

        text.Append(template, from, template.Length - from);
        return text.ToString();
    }

    /// <summary>Both devices' inputs for <paramref name="control"/>, the last-used one first; none when neither has one.</summary>
    public string? Describe(string control, HeadsetDevice lastUsed)
    {
        if (string.IsNullOrWhiteSpace(control))
        {
            return null;
        }

        var other = lastUsed == HeadsetDevice.Gamepad ? HeadsetDevice.KeyboardMouse : HeadsetDevice.Gamepad;
        var first = NameOf(control, lastUsed);
        var second = NameOf(control, other);
        return (first, second) switch
        {
            (null, null) => null,
            ({ } a, null) => a,
            (null, { } b) => b,
            var (a, b) => $"{a} / {b}",
        };
    }

    /// <summary>A key or button as a player reads it on the keyboard or pad.</summary>
    public static string DisplayName(HeadsetInput input) => input.Name switch
    {
        "LeftControl" => "Left Ctrl",
        "RightControl" => "Right Ctrl",
        "LeftShift" => "Left Shift",
        "RightShift" => "Right Shift",
        "Mouse.Left" => "Left Click",
        "Mouse.Right" => "Right Click",
        "Mouse.Middle" => "Middle Click",
        "Up" => "Up Arrow",
        "Down" => "Down Arrow",
        "Left" => "Left Arrow",
        "Right" => "Right Arrow",
        "Wheel.Up" => "Wheel Up",
        "Wheel.Down" => "Wheel Down",
        "Stick.Left" => "Left Stick",
        "Stick.Right" => "Right Stick",
        "LeftStick" => "L3",
        "RightStick" => "R3",
        "Trigger.Left" => "LT",
        "Trigger.Right" => "RT",
        "LeftShoulder" => "LB",
        "RightShoulder" => "RB",
        "South" => "A",
        "East" => "B",
        "West" => "X",
        "North" => "Y",
        "Start" => "Menu",
        "Back" => "View",
        "DPadUp" => "D-pad Up",
        "DPadDown" => "D-pad Down",
        "DPadLeft" => "D-pad Left",
        "DPadRight" => "D-pad Right",
        var name when name.StartsWith("Digit", StringComparison.Ordinal) => name["Digit".Length..],
        var name => name,
    };

    // A control no bind drives alone: a bind that drives it among others (a click that also takes from the pocket), or,
    // for a stick's direction, the stick itself (a pad's stick covers all four).
    private static string? NameOfPartOf(string control, IReadOnlyList<HeadsetBind> binds)
    {
        foreach (var bind in binds)
        {
            foreach (var one in bind.Controls)
            {
                if (one.Name == control)
                {
                    return DisplayName(bind.Input);
                }
            }
        }

        var dot = control.LastIndexOf('.');
        return dot > 0 && control[(dot + 1)..] is "Up" or "Down" or "Left" or "Right" ? NameOfPartOf(control[..dot], binds) : null;
    }

    private static bool Drives(HeadsetBind bind, string[] wanted)
    {
        if (bind.Controls.Count < wanted.Length)
        {
            return false;
        }

        // Extra controls that only free the cursor do not change what the bind presses.
        var pressed = 0;
        foreach (var control in bind.Controls)
        {
            if (control.Kind == HeadsetControlKind.Command && control.Command == HeadsetCommand.FreeCursor)
            {
                continue;
            }

            if (Array.IndexOf(wanted, control.Name) < 0)
            {
                return false;
            }

            pressed++;
        }

        return pressed == wanted.Length;
    }
}
