using System.Runtime.InteropServices;

namespace Platform.Services;

/// <summary>What the running device reports of itself: model, operating system and runtime platform.</summary>
public static class DeviceInfo
{
    /// <summary>The device model; a desktop has no model name, so its kind and processor architecture stand in.</summary>
    public static string DeviceModel => $"Desktop PC ({RuntimeInformation.ProcessArchitecture})";

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The runtime platform's name, as a player build names it.</summary>
    public static string Platform
    {
        get
        {
            if (System.OperatingSystem.IsWindows())
            {
                return "WindowsPlayer";
            }

            if (System.OperatingSystem.IsMacOS())
            {
                return "OSXPlayer";
            }

            if (System.OperatingSystem.IsAndroid())
            {
                return "Android";
            }

            return "LinuxPlayer";
        }
    }
}
