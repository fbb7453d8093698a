/*
 * Puts values worked out by the caller onto the widgets of the shield's screen. The prefab
 * description fills in the widget references, and each Update method then writes its argument
 * straight to the widgets it concerns, mostly through the small static helpers at the end of the
 * class. A widget that is not set is skipped, so a screen may carry only some of them. No game
 * value is kept here: what was last written stays on the widget until the next call, and the
 * Update methods can be called in any order.
 */
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Localizations;
using App.Players.Items;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Players.Equipments.Shields;

/// <summary>
/// The small screen on the shield: health, durability and the ultimate gauge as fills, the magics with their charges,
/// the item carousel, a timer, the drink and resurrection marks and the status effects.
/// </summary>
public sealed partial class ShieldDisplayView : Behaviour, IPrefabComponent<ShieldDisplayView>
{
    /// <summary>
    /// Hashed once and shared by all instances; UpdateViewActive picks one of the two for each
    /// call.
    /// </summary>
    public static readonly int TabletActivateAnimationHash = Animator.StringToHash("Activate");
    public static readonly int TabletDeactivateAnimationHash = Animator.StringToHash("Deactivate");

    /// <summary>The timer's last minute and second: 99:00 and beyond show as 99:00.</summary>
    public const int TimerLimitSecond = 5940;

    // Every text the timer can show, made at its first use: a clock counting up shows a new one each second, and a
    // steady frame of a quest should make no string. Its digits are plain in all eight languages, so one table serves.
    private static readonly Lazy<string[]> TimerTexts = new(BuildTimerTexts);

    /// <summary>
    /// Never null, since the setter turns null into an empty array, so the carousel can read its
    /// length unchecked. Single entries may still be null.
    /// </summary>
    private Image?[] _itemImages = [];

    public Image? HpGaugeImage { get; set; }

    public Image? ShieldDurabilityGaugeImage { get; set; }

    public Image? UltimateAbilityPointGaugeImage { get; set; }

    public CanvasGroup? UltimateAbilityPointCanvasGroup { get; set; }

    public Image? StandardMagicIconImage { get; set; }

    public Image? PrimaryIndexSkillMagicIconImage { get; set; }

    public Image? SecondaryIndexSkillMagicIconImage { get; set; }

    public Image? PrimaryIndexSkillMagicImageBg { get; set; }

    public Image? SecondaryIndexSkillMagicImageBg { get; set; }

    /// <summary>
    /// Read only when UpdateMagicSelectingIndex runs, so a new colour shows from the next selection
    /// update on, not at once.
    /// </summary>
    public Color ActiveSkillMagicBgColor { get; set; } = new(0.3f, 0.75f, 1f);

    public Color InactiveSkillMagicBgColor { get; set; } = new(0.25f, 0.28f, 0.35f);

    public Animator? TabletAnimator { get; set; }

    /// <summary>The item carousel; entry 0 is the selected item.</summary>
    public Image?[] ItemImages
    {
        get => _itemImages;
        set => _itemImages = value ?? [];
    }

    public Text? ItemCountText { get; set; }

    public Text? SkillMagic1BulletCount { get; set; }

    public Text? SkillMagic2BulletCount { get; set; }

    public Text? TimerText { get; set; }

    public Image? UltimateAbilityIconImage { get; set; }

    public Image? VevevadBuffImage { get; set; }

    public Image? ResurrectionImage { get; set; }

    public CanvasGroup? RootCanvasGroup { get; set; }

    public ShieldEnchantComponent? EnchantComponent { get; set; }

    /// <summary>
    /// The lambdas are static and receive the component as c, so they hold on to no particular
    /// view.
    /// </summary>
    public static void DescribePrefabFields(PrefabFields<ShieldDisplayView> fields) => fields
        .Reference<Image>("hpGaugeImage", static (c, v) => c.HpGaugeImage = v)
        .Reference<Image>("shieldDurabilityGaugeImage", static (c, v) => c.ShieldDurabilityGaugeImage = v)
        .Reference<Image>("ultimateAbilityPointGaugeImage", static (c, v) => c.UltimateAbilityPointGaugeImage = v)
        .Reference<CanvasGroup>("ultimateAbilityPointCanvasGroup", static (c, v) => c.UltimateAbilityPointCanvasGroup = v)
        .Reference<Image>("standardMagicIconImage", static (c, v) => c.StandardMagicIconImage = v)
        .Reference<Image>("primaryIndexSkillMagicIconImage", static (c, v) => c.PrimaryIndexSkillMagicIconImage = v)
        .Reference<Image>("secondaryIndexSkillMagicIconImage", static (c, v) => c.SecondaryIndexSkillMagicIconImage = v)
        .Reference<Image>("primaryIndexSkillMagicImageBg", static (c, v) => c.PrimaryIndexSkillMagicImageBg = v)
        .Reference<Image>("secondaryIndexSkillMagicImageBg", static (c, v) => c.SecondaryIndexSkillMagicImageBg = v)
        .Color("activeSkillMagicBgColor", static (c, v) => c.ActiveSkillMagicBgColor = v)
        .Color("inactiveSkillMagicBgColor", static (c, v) => c.InactiveSkillMagicBgColor = v)
        .Reference<Animator>("tabletAnimator", static (c, v) => c.TabletAnimator = v)
        .References<Image>("itemImages", static (c, v) => c.ItemImages = v)
        .Reference<Text>("itemCountText", static (c, v) => c.ItemCountText = v)
        .Reference<Text>("skillMagic1BulletCount", static (c, v) => c.SkillMagic1BulletCount = v)
        .Reference<Text>("skillMagic2BulletCount", static (c, v) => c.SkillMagic2BulletCount = v)
        .Reference<Text>("timerText", static (c, v) => c.TimerText = v)
        .Reference<Image>("ultimateAbilityIconImage", static (c, v) => c.UltimateAbilityIconImage = v)
        .Reference<Image>("vevevadBuffImage", static (c, v) => c.VevevadBuffImage = v)
        .Reference<Image>("resurrectionImage", static (c, v) => c.ResurrectionImage = v)
        .Reference<CanvasGroup>("rootCanvasGroup", static (c, v) => c.RootCanvasGroup = v)
        .Reference<ShieldEnchantComponent>("enchantComponent", static (c, v) => c.EnchantComponent = v);

    /// <summary>"mm:ss" of a whole number of seconds; 99:00 from 5940 s on, 00:00 below 0.</summary>
    public static string FormatTimer(int second) => TimerTexts.Value[Math.Clamp(second, 0, TimerLimitSecond)];

    /// <summary>
    /// The value is a share, not a number out of a hundred: it goes unchanged into FillAmount,
    /// where 1 is a full gauge. The other two gauges work the same way.
    /// </summary>
    public void UpdateHpGauge(float percentage) => Fill(HpGaugeImage, percentage);

    public void UpdateShieldDurabilityGauge(float percentage) => Fill(ShieldDurabilityGaugeImage, percentage);

    public void UpdateUltimateAbilityPointGauge(float percentage) => Fill(UltimateAbilityPointGaugeImage, percentage);

    /// <summary>
    /// All three icons are written on every call. A null or empty name clears that icon's texture
    /// but leaves its image enabled, so passing null does not mean "keep the present one".
    /// </summary>
    public void UpdateMagicImage(string? standard, string? skill1, string? skill2)
    {
        SetSprite(StandardMagicIconImage, standard);
        SetSprite(PrimaryIndexSkillMagicIconImage, skill1);
        SetSprite(SecondaryIndexSkillMagicIconImage, skill2);
    }

    public void UpdateUltImage(string? sprite) => SetSprite(UltimateAbilityIconImage, sprite);

    /// <summary>The charges of skill magic 1 (primary) or 2; while none is left its background fills with the recharge.</summary>
    public void UpdateMagicPointGauge(bool primary, int count, float percentage)
    {
        var text = primary ? SkillMagic1BulletCount : SkillMagic2BulletCount;
        if (text is not null)
        {
            text.Content = LocaleNumbers.Whole(count);
        }

        // With a charge in hand the background is full whatever the recharge says: count 2 and
        // percentage 0.4 give 1, while count 0 and percentage 0.4 give 0.4. Only the fill is
        // written here; the colour of the same image belongs to UpdateMagicSelectingIndex, so
        // neither call undoes the other.
        Fill(primary ? PrimaryIndexSkillMagicImageBg : SecondaryIndexSkillMagicImageBg, count < 1 ? percentage : 1f);
    }

    public void UpdateUltimateAbilityActive(bool isActive)
    {
        if (UltimateAbilityPointCanvasGroup is { } group)
        {
            // Only the alpha changes, so the gauge underneath goes on taking new fills while it is
            // invisible and is up to date when it shows again.
            group.Alpha = isActive ? 1f : 0f;
        }
    }

    public void UpdateMagicSelectingIndex(int index)
    {
        // Index 0 marks the primary slot and any other value the secondary one, so exactly one of
        // the two gets the active colour.
        var first = index == 0;
        SetColor(PrimaryIndexSkillMagicImageBg, first ? ActiveSkillMagicBgColor : InactiveSkillMagicBgColor);
        SetColor(SecondaryIndexSkillMagicImageBg, first ? InactiveSkillMagicBgColor : ActiveSkillMagicBgColor);
    }

    public void UpdateViewActive(bool isActive)
    {
        if (RootCanvasGroup is { } group)
        {
            group.Alpha = isActive ? 1f : 0f;
        }

        // The alpha above switches at once, while the tablet's own movement is left to the
        // animator. The trigger is set on every call, also when isActive has not changed.
        TabletAnimator?.SetTrigger(isActive ? TabletActivateAnimationHash : TabletDeactivateAnimationHash);
    }

    public void UpdateTimerText(int second)
    {
        if (TimerText is not null)
        {
            TimerText.Content = FormatTimer(second);
        }
    }

    /// <summary>
    /// Runs inside the Lazy behind TimerTexts, whose default mode lets one thread build the table
    /// while others wait for it.
    /// </summary>
    private static string[] BuildTimerTexts()
    {
        // One entry more than the limit, because the limit is itself a valid index: entries 0 to
        // 5940, which is just the range FormatTimer clamps to.
        var texts = new string[TimerLimitSecond + 1];
        for (var second = 0; second < texts.Length; second++)
        {
            // The second is passed in as state, so the static lambda captures nothing and the
            // characters are written directly into the new string. Five characters are always
            // enough, as the minutes stop at 99.
            texts[second] = string.Create(5, second, static (chars, shown) =>
            {
                // Second 754 gives 12 minutes and 34 seconds, so "12:34"; the last entry, 5940,
                // gives 99 and 0, so "99:00". Each part stays below 100, which keeps every
                // quotient and remainder by 10 a single digit.
                var minutes = shown / 60;
                var seconds = shown % 60;
                chars[0] = (char)('0' + (minutes / 10));
                chars[1] = (char)('0' + (minutes % 10));
                chars[2] = ':';
                chars[3] = (char)('0' + (seconds / 10));
                chars[4] = (char)('0' + (seconds % 10));
            });
        }

        return texts;
    }

    public void UpdateResurrectionCount(int count) => Show(ResurrectionImage, count > 0);

    /// <summary>The drink's buff icon; hidden without a drink or without an icon.</summary>
    public void UpdateTapidoImage(BaseVevevadMasterData? vevevadData)
    {
        // One pattern catches all three empty cases: no drink, a drink with a null sprite, and one
        // with an empty name.
        if (vevevadData?.BuffTypeSprite is not { Length: > 0 } sprite)
        {
            Show(VevevadBuffImage, false);
            return;
        }

        // The texture is set before the image is enabled, so the previous drink's icon is not
        // shown again in between.
        SetSprite(VevevadBuffImage, sprite);
        Show(VevevadBuffImage, true);
    }

    /// <summary>
    /// A null list throws in SetCurrentEnchant, but only if a component is set; without one the
    /// call does nothing.
    /// </summary>
    public void UpdateInjectorImages(IReadOnlyList<App.Enchants.EnchantType> types) => EnchantComponent?.SetCurrentEnchant(types);

    private static void Fill(Image? image, float share)
    {
        if (image is not null)
        {
            image.FillAmount = share;
        }
    }

    private static void SetSprite(Image? image, string? sprite)
    {
        if (image is not null)
        {
            // Null and empty both become null, so an image without a picture has just one form.
            image.Texture = string.IsNullOrEmpty(sprite) ? null : sprite;
        }
    }

    private static void SetColor(Image? image, Color color)
    {
        if (image is not null)
        {
            image.Color = color;
        }
    }

    /// <summary>
    /// Switches only Enabled; the texture stays, so a hidden image still carries its last picture.
    /// </summary>
    private static void Show(Graphic? graphic, bool shown)
    {
        if (graphic is not null)
        {
            graphic.Enabled = shown;
        }
    }
}
