using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Localizations;
using App.Systems;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.UI.Menus.Parameters;

/// <summary>
/// The player's card: name, play time, odo stones, the drink in effect, the rank class and what she has equipped. It
/// reads everything once when filled, except the play time, which it follows until the copy is destroyed.
/// </summary>
public sealed class PlayerParametersModalView : Behaviour
{
    /// <summary>From this chapter index on the class is expert.</summary>
    public const int ExpertChapterIndex = 7;

    /// <summary>From this chapter index on the class is meister.</summary>
    public const int MeisterChapterIndex = 23;

    private IDisposable? _playTime;

    public Button? BackButton { get; set; }

    public Text? NameText { get; set; }

    public Text? OdoCountText { get; set; }

    public Text? PlayTimeText { get; set; }

    /// <summary>The low enhancement odo stones.</summary>
    public Text? GauntletOdoCountText { get; set; }

    /// <summary>The high enhancement odo stones.</summary>
    public Text? ShieldOdoCountText { get; set; }

    public Text? NormalVevevadBuffText { get; set; }

    public Text? ResurrectionVevevadBuffText { get; set; }

    public Image? ClassImage { get; set; }

    public Image? GauntletIllustImage { get; set; }

    public Image? ShieldIllustImage { get; set; }

    public Image? GauntletIconImage { get; set; }

    public Image? ShieldIconImage { get; set; }

    public Image? PrimaryMagicIcon { get; set; }

    public Image? SkillMagicIcon1 { get; set; }

    public Image? SkillMagicIcon2 { get; set; }

    public Image? UltimateIcon { get; set; }

    /// <summary>The class badges (content addresses of pictures) for Japanese.</summary>
    public string? RookieClassSprite { get; set; }

    public string? ExpertClassSprite { get; set; }

    public string? MeisterClassSprite { get; set; }

    /// <summary>The class badges for every other language.</summary>
    public string? RookieClassSpriteEn { get; set; }

    public string? ExpertClassSpriteEn { get; set; }

    public string? MeisterClassSpriteEn { get; set; }

    public GameObject? ResurrectionBuffTextObject { get; set; }

    public GameObject? VevevadBuffUIContainer { get; set; }

    /// <summary>"h:mm" of <paramref name="seconds"/>: the hours within the day (whole days are not shown) and two-digit minutes.</summary>
    public static string FormatPlayTime(float seconds)
        => LocaleNumbers.HoursAndMinutes(TimeSpan.FromSeconds(Math.Max(0f, seconds)));

    /// <summary>A count with digit groups of three.</summary>
    public static string FormatCount(int count) => LocaleNumbers.Grouped(count);

    /// <summary>Fills the card from the player and follows the play time.</summary>
    public void UpdateViewBy(IPlayerParametersCard playerCore, IGamePlayTimeTracker gamePlayTimeTracker)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(gamePlayTimeTracker);
        _playTime?.Dispose();
        _playTime = gamePlayTimeTracker.CurrentPlayTime.Subscribe(this, static (seconds, view) => SetText(view.PlayTimeText, FormatPlayTime(seconds)));

        var info = playerCore.InfoManager;
        SetText(NameText, info.PlayerName);
        SetText(OdoCountText, FormatCount(info.OdoStoneCount.CurrentValue));
        SetText(GauntletOdoCountText, FormatCount(info.LowEnhancementOdoStoneCount.CurrentValue));
        SetText(ShieldOdoCountText, FormatCount(info.HighEnhancementOdoStoneCount.CurrentValue));

        VevevadBuffUIContainer?.SetActive(playerCore.HasDrink);
        var drink = playerCore.ApplyingBuffVevevadData;
        var resurrection = drink as ResurrectionVevevadMasterData;
        ResurrectionBuffTextObject?.SetActive(resurrection is not null);
        SetText(ResurrectionVevevadBuffText, resurrection?.EffectInfo ?? string.Empty);
        SetText(NormalVevevadBuffText, (drink as ParameterEffectVevevadMasterData)?.EffectInfo ?? string.Empty);

        SetPicture(ClassImage, ClassBadgeFor(GameMaster.Instance.CurrentChapterIndex, GameMaster.Instance.CurrentLocale));

        if (playerCore.Gauntlet is { } gauntlet)
        {
            SetPicture(GauntletIconImage, gauntlet.HUDIconSprite);
            SetPicture(GauntletIllustImage, gauntlet.StatusViewArtSprite);
        }

        if (playerCore.Shield is { } shield)
        {
            SetPicture(ShieldIconImage, shield.HUDIconSprite);
            SetPicture(ShieldIllustImage, shield.StatusViewArtSprite);
        }

        // A loadout with fewer than two skills shows the missing slot empty.
        var magics = playerCore.MagicEquipManager;
        SetPicture(PrimaryMagicIcon, magics.EquippedPrimaryMagic?.HudIcon);
        var skills = magics.EquippedSkillMagics;
        SetPicture(SkillMagicIcon1, skills.Count > 0 ? skills[0]?.HudIcon : null);
        SetPicture(SkillMagicIcon2, skills.Count > 1 ? skills[1]?.HudIcon : null);

        if (UltimateIcon is { } ultimate)
        {
            var restricted = playerCore.IsRestrictUltimateAbility;
            ultimate.GameObject.SetActive(!restricted);
            if (!restricted)
            {
                SetPicture(ultimate, playerCore.UltimateAbility?.HudIcon);
            }
        }
    }

    /// <summary>The badge of the class the chapter gives: Japanese badges in Japanese, the others' in every other language.</summary>
    public string? ClassBadgeFor(int chapterIndex, LocaleType locale)
    {
        var japanese = locale == LocaleType.Japanese;
        return chapterIndex >= MeisterChapterIndex ? (japanese ? MeisterClassSprite : MeisterClassSpriteEn)
            : chapterIndex >= ExpertChapterIndex ? (japanese ? ExpertClassSprite : ExpertClassSpriteEn)
            : japanese ? RookieClassSprite : RookieClassSpriteEn;
    }

    protected override void OnDestroy()
    {
        _playTime?.Dispose();
        _playTime = null;
    }

    protected override void OnCloned(Component original) => _playTime = null;

    private static void SetText(Text? text, string? content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }

    private static void SetPicture(Image? image, string? address)
    {
        if (image is not null)
        {
            image.Texture = string.IsNullOrEmpty(address) ? null : address;
        }
    }
}
