using R3;

namespace App.NorivaSkins;

/// <summary>
/// The one owner of the protagonist's skin for the whole process: the recorded setting (saved with the game) and the
/// preview the tailor's fitting modal shows a candidate with. Every value is a reactive property: a subscriber gets the
/// current value at once and each change after it, synchronously inside the change; an equal value publishes nothing.
/// </summary>
public sealed class NorivaSkinPicker : INorivaSkinPicker, IDisposable
{
    // The all-zero value until a game is restored: default hair and outfit, no lists of its own.
    private readonly ReactiveProperty<NorivaSkinSettingInfo> _recodedSetting = new(default, NorivaSkinSettingInfo.Comparer);
    private readonly ReactiveProperty<bool> _isPreview = new(false);
    private readonly ReactiveProperty<NorivaHairType> _previewHair = new(NorivaHairType.Default);
    private readonly ReactiveProperty<NorivaWearType> _previewWear = new(NorivaWearType.Normal);

    /// <summary>The recorded setting to read and watch; it changes only through this picker's operations.</summary>
    public ReadOnlyReactiveProperty<NorivaSkinSettingInfo> CurrentSetting => _recodedSetting;

    /// <summary>The recorded value; its lists are the picker's own, not copies.</summary>
    public NorivaSkinSettingInfo RecodedSetting => _recodedSetting.Value;

    public ReadOnlyReactiveProperty<bool> IsPreview => _isPreview;

    public ReadOnlyReactiveProperty<NorivaHairType> PreviewHair => _previewHair;

    public ReadOnlyReactiveProperty<NorivaWearType> PreviewWear => _previewWear;

    /// <summary>
    /// Records <paramref name="setting"/> as it is when both its lists hold something; otherwise the default setting, so
    /// a damaged or old save still restores a wearable skin. A chosen hair or outfit outside its list is kept.
    /// </summary>
    public void SetSetting(NorivaSkinSettingInfo setting)
        => _recodedSetting.Value = setting.IsValid ? setting : NorivaSkinSettingInfo.CreateDefault();

    /// <summary>Chooses the hair and the outfit and keeps the unlocked lists (the same objects).</summary>
    public void SetSkin(NorivaHairType hair, NorivaWearType wear)
    {
        var recorded = _recodedSetting.Value;
        _recodedSetting.Value = new NorivaSkinSettingInfo(hair, wear, recorded.UnlockedHair, recorded.UnlockedWear);
    }

    /// <summary>Adds <paramref name="hairType"/> to the owned hair styles, at the end; owned already, nothing happens.</summary>
    public void Unlock(NorivaHairType hairType)
    {
        if (IsUnlocked(hairType))
        {
            return;
        }

        var recorded = _recodedSetting.Value;
        List<NorivaHairType> hair = [.. recorded.UnlockedHair, hairType];
        _recodedSetting.Value = new NorivaSkinSettingInfo(recorded.Hair, recorded.Wear, hair, recorded.UnlockedWear);
    }

    /// <summary>Adds <paramref name="wearType"/> to the owned outfits, at the end; owned already, nothing happens.</summary>
    public void Unlock(NorivaWearType wearType)
    {
        if (IsUnlocked(wearType))
        {
            return;
        }

        var recorded = _recodedSetting.Value;
        List<NorivaWearType> wear = [.. recorded.UnlockedWear, wearType];
        _recodedSetting.Value = new NorivaSkinSettingInfo(recorded.Hair, recorded.Wear, recorded.UnlockedHair, wear);
    }

    public bool IsUnlocked(NorivaHairType hairType) => _recodedSetting.Value.UnlockedHair.Contains(hairType);

    public bool IsUnlocked(NorivaWearType wearType) => _recodedSetting.Value.UnlockedWear.Contains(wearType);

    public void SetPreviewMode(bool isPreview) => _isPreview.Value = isPreview;

    public void SetPreviewHair(NorivaHairType hair) => _previewHair.Value = hair;

    public void SetPreviewWear(NorivaWearType wear) => _previewWear.Value = wear;

    public void Dispose()
    {
        _recodedSetting.Dispose();
        _isPreview.Dispose();
        _previewHair.Dispose();
        _previewWear.Dispose();
    }
}

/// <summary>Where the protagonist's skin setting is fetched from.</summary>
public interface INorivaSkinSettingRepository
{
    ValueTask<NorivaSkinSettingInfo> Fetch();
}
