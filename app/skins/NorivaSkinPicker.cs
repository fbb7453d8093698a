namespace App.NorivaSkins;

/// <summary>The protagonist's recorded skin setting.</summary>
public sealed class NorivaSkinPicker : INorivaSkinPicker
{
    public static NorivaSkinSettingInfo DefaultSetting
        => new(NorivaHairType.Default, NorivaWearType.Normal, [NorivaHairType.Default], [NorivaWearType.Normal]);

    public NorivaSkinSettingInfo RecodedSetting { get; private set; } = DefaultSetting;

    /// <summary>Records <paramref name="setting"/>; one without unlocked hair or wear is replaced by the default setting.</summary>
    public void SetSetting(NorivaSkinSettingInfo setting)
        => RecodedSetting = setting.UnlockedHair.Count > 0 && setting.UnlockedWear.Count > 0 ? setting : DefaultSetting;
}

/// <summary>Where the protagonist's skin setting is fetched from.</summary>
public interface INorivaSkinSettingRepository
{
    ValueTask<NorivaSkinSettingInfo> Fetch();
}
