using App.NorivaSkins;

namespace App.CommonGameEvents;

/// <summary>The tailor side event's stages: announced, shop opened after the openings, the shop's notice shown, the boss beaten.</summary>
public sealed class TailorGameEventManager : ITailorGameEventManager
{
    private readonly NorivaSkinPicker? _norivaSkinPicker;

    public TailorGameEventManager()
    {
    }

    public TailorGameEventManager(NorivaSkinPicker norivaSkinPicker)
    {
        ArgumentNullException.ThrowIfNull(norivaSkinPicker);
        _norivaSkinPicker = norivaSkinPicker;
    }

    public TailorEventProgress CurrentProgress { get; private set; }

    public TailorEventProgress GetEventProgress() => CurrentProgress;

    public void ReflectProgressBy(TailorEventProgress progress) => CurrentProgress = progress;

    /// <summary>The district is announced: the outfit goes back to the default one the tailor will build on.</summary>
    public void OnShowedOpenShigaiMessage()
    {
        CurrentProgress = new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: false, IsBossDefeated: false, IsShowedOpenShopMessage: false);
        _norivaSkinPicker?.SetSetting(NorivaSkinSettingInfo.CreateDefault());
    }

    public void ActivateShop()
        => CurrentProgress = new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: true, IsBossDefeated: false, IsShowedOpenShopMessage: false);

    public void OnShowedOpenShopMessage()
    {
        CurrentProgress = new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: true, IsBossDefeated: false, IsShowedOpenShopMessage: true);
        _norivaSkinPicker?.SetSetting(NorivaSkinSettingInfo.CreateDefault());
    }

    public void OnDefeatedBoss() => CurrentProgress = CurrentProgress with { IsBossDefeated = true };
}
