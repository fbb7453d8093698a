using System.Text.Json.Serialization;
using Platform.Rendering;

namespace App.Graphics;

/// <summary>The graphics of one kind of device, authored in the graphic database. Nothing writes it at run time.</summary>
public sealed class GraphicSettingByDeviceType
{
    /// <summary>The strongest foveation level a record may ask for; 0 is off.</summary>
    public const int MaxFfrLevel = 4;

    [JsonConstructor]
    public GraphicSettingByDeviceType(
        TargetDeviceType deviceType,
        int useFfrLevel,
        bool allowHdr,
        bool allowPps,
        bool allowFxaa,
        bool allowMsaa,
        int msaaLevel,
        float vignetteScreenPositionOffset,
        float characterLodDistance,
        bool bloom,
        ShadowQuality shadowQuality)
    {
        DeviceType = deviceType;
        UseFfrLevel = useFfrLevel;
        AllowHdr = allowHdr;
        AllowPps = allowPps;
        AllowFxaa = allowFxaa;
        AllowMsaa = allowMsaa;
        MsaaLevel = msaaLevel;
        VignetteScreenPositionOffset = vignetteScreenPositionOffset;
        CharacterLodDistance = characterLodDistance;
        Bloom = bloom;
        ShadowQuality = shadowQuality;
    }

    public TargetDeviceType DeviceType { get; }

    /// <summary>Fixed foveated rendering, 0 (off) to <see cref="MaxFfrLevel"/>; applied at every main-scene change.</summary>
    public int UseFfrLevel { get; }

    public bool AllowHdr { get; }

    public bool AllowPps { get; }

    public bool AllowFxaa { get; }

    public bool AllowMsaa { get; }

    /// <summary>The MSAA sample count of the pipeline: 1, 2, 4 or 8.</summary>
    public int MsaaLevel { get; }

    /// <summary>The screen offset of the movement vignette.</summary>
    public float VignetteScreenPositionOffset { get; }

    /// <summary>Metres from the camera within which characters are shown.</summary>
    public float CharacterLodDistance { get; }

    /// <summary>Whether emissive surfaces and glowing lines spread their light (the desktop's frame look).</summary>
    public bool Bloom { get; }

    /// <summary>The shadow map's quality, or off (the desktop's frame look).</summary>
    public ShadowQuality ShadowQuality { get; }

    /// <summary>
    /// The record of a device the database has none for: no foveation, HDR, post-processing or FXAA, 4× MSAA,
    /// characters shown within 20 m, bloom and medium shadows.
    /// </summary>
    public static GraphicSettingByDeviceType CreateDefault(TargetDeviceType deviceType)
        => new(deviceType, 0, allowHdr: false, allowPps: false, allowFxaa: false, allowMsaa: true, 4, 0f, 20f, bloom: true, ShadowQuality.Medium);

    /// <summary>Why the record cannot be applied, naming the field, or null.</summary>
    public string? FindProblem()
    {
        if (!Enum.IsDefined(DeviceType))
        {
            return $"deviceType {(int)DeviceType} is not a device kind";
        }

        if (UseFfrLevel is < 0 or > MaxFfrLevel)
        {
            return $"useFfrLevel {UseFfrLevel} of {DeviceType} is not a foveation level (0 to {MaxFfrLevel})";
        }

        if (MsaaLevel is not (1 or 2 or 4 or 8))
        {
            return $"msaaLevel {MsaaLevel} of {DeviceType} is not a sample count (1, 2, 4 or 8)";
        }

        if (!float.IsFinite(VignetteScreenPositionOffset))
        {
            return $"vignetteScreenPositionOffset of {DeviceType} is not a number";
        }

        if (!float.IsFinite(CharacterLodDistance) || CharacterLodDistance < 0f)
        {
            return $"characterLodDistance {CharacterLodDistance} of {DeviceType} is not a distance";
        }

        if (!Enum.IsDefined(ShadowQuality))
        {
            return $"shadowQuality {(int)ShadowQuality} of {DeviceType} is not a shadow quality (Off, Low, Medium or High)";
        }

        return null;
    }

    public override string ToString() => $"graphic setting of {DeviceType}";
}
