using App.Graphics;
using Melkora;

namespace App.Systems.SceneRoutes;

/// <summary>One scene slot of a route: which scene to use on the running headset and with the chosen delivery.</summary>
public sealed class DeviceSceneFieldInfo
{
    public bool IsUseDetailedSceneField { get; init; }

    public bool UseAddressableLoad { get; init; }

    public SceneField? CommonSceneField { get; init; }

    /// <summary>The scene for the first-generation headset, when <see cref="IsUseDetailedSceneField"/> is set.</summary>
    public SceneField? Quest1SceneField { get; init; }

    public AddressableSceneField? AddressableSceneField { get; init; }

    public bool IsAddressable => UseAddressableLoad && AddressableSceneField is not null;

    /// <summary>The scene for the device the graphics were set up for.</summary>
    public SceneField? GetSceneFieldBy() => GetSceneFieldBy(GraphicManager.CurrentGraphicSetting?.DeviceType);

    /// <summary>The scene for <paramref name="deviceType"/> (none: a device of unknown kind).</summary>
    public SceneField? GetSceneFieldBy(TargetDeviceType? deviceType)
    {
        if (IsUseDetailedSceneField && deviceType == TargetDeviceType.Quest1)
        {
            return Quest1SceneField;
        }

        // Addressable delivery wins even when no addressable scene is set: the slot then has no scene.
        return UseAddressableLoad ? AddressableSceneField : CommonSceneField;
    }
}

public static class DeviceSceneFieldInfoExtensions
{
    /// <summary>A new array with the scene of each info for the running device, in the same order.</summary>
    public static SceneField?[] GetSceneSceneFieldsBy(DeviceSceneFieldInfo[] infos)
    {
        ArgumentNullException.ThrowIfNull(infos);
        var fields = new SceneField?[infos.Length];
        for (var i = 0; i < infos.Length; i++)
        {
            fields[i] = infos[i].GetSceneFieldBy();
        }

        return fields;
    }
}
