namespace App.Graphics;

/// <summary>
/// The kind of device the game runs on. The value plus one is the shader detail ceiling for that kind, so the numbers
/// carry meaning.
/// </summary>
public enum TargetDeviceType
{
    /// <summary>No device detected yet.</summary>
    Undefined = 0,

    /// <summary>The first-generation headset.</summary>
    Quest1 = 100,

    /// <summary>An Android device the runtime does not report as one of its headsets.</summary>
    OtherAndroidVr = 101,

    OtherAndroid = 102,

    Quest2 = 400,

    /// <summary>What the headset mapping gives when the runtime reports no usable headset; never the detected device.</summary>
    None = 401,

    /// <summary>The ceiling of the static overdraw view.</summary>
    OverDrawMode = 451,

    /// <summary>A PC headset, or a headset on a PC link.</summary>
    OculusVR = 500,

    /// <summary>Any other platform: the desktop among them.</summary>
    OtherVr = 501,

    OtherPc = 502,

    Unlimited = 600,
}

public static class TargetDeviceTypeExtensions
{
    /// <summary>True when <paramref name="self"/> ranks strictly above <paramref name="compareTargetType"/>.</summary>
    public static bool IsHigherThan(this TargetDeviceType self, TargetDeviceType compareTargetType) => (int)self > (int)compareTargetType;
}
