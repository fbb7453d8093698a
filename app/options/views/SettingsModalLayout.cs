/*
 * Builds the templates of the three settings views and of the back-to-title question. Each public
 * method hands FromBuilder a callback that creates a panel, adds the view component to the root
 * and stores the created controls in that component's properties, which is where the pages look
 * for them. The set-up and sound pages share one panel size, two columns and the same navigation
 * buttons through the constants and private helpers. Positions are worked out as middles of
 * controls, so an edge lies half a width away.
 */
using System.Numerics;
using App.Systems.Options.SelectableOptions;
using App.Systems.Options.Views.Commons;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;

namespace App.Systems.Options.Views;

/// <summary>
/// The templates of the in-game settings menu's views and of the back-to-title question, laid out on the modal's design
/// canvas. The height and volume sliders move smoothly; their pages store whole numbers, cut toward zero.
/// </summary>
public static class SettingsModalLayout
{
    /// <summary>
    /// Used by both the set-up and the sound page, so the panel keeps its size when the player
    /// turns from one to the other.
    /// </summary>
    private static readonly Vector2 PageSize = new(1040f, 640f);
    private static readonly Vector2 NavigationButton = new(240f, 56f);
    /// <summary>
    /// Middle of the label column. Labels are 360 wide and so reach from -480 to -120; controls,
    /// 520 wide around 170, reach from -90 to 430. That leaves 30 between the columns, and both
    /// stay inside the page's half width of 520.
    /// </summary>
    private const float LabelX = -300f;
    private const float ControlX = 170f;
    private const float ControlWidth = 520f;

    public static GameObjectTemplate MainView(SettingsModalStrings strings) => GameObjectTemplate.FromBuilder(nameof(SettingsModalView), root =>
    {
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(560f, 470f), strings.Of("settings"));
        var view = root.AddComponent<SettingsModalView>();
        var size = new Vector2(400f, 60f);
        // The first three buttons are 80 apart; the back button follows after 100, which sets it
        // off from them.
        view.SetupButton = ModalUi.Button(panel, "SetupButton", strings.Of("setup"), new Vector2(0f, 110f), size);
        view.SaveButton = ModalUi.Button(panel, "SaveButton", strings.Of("save"), new Vector2(0f, 30f), size);
        view.GotoTitleButton = ModalUi.Button(panel, "GotoTitleButton", strings.Of("backToTitle"), new Vector2(0f, -50f), size);
        view.BackButton = ModalUi.Button(panel, "BackButton", strings.Of("back"), new Vector2(0f, -150f), size);
        // Taken from the button's own children, so the button must have been created first.
        view.BackButtonText = view.BackButton.GetComponentInChildren<Platform.UI.Text>();
    });

    public static GameObjectTemplate SetupView(SettingsModalStrings strings) => GameObjectTemplate.FromBuilder(nameof(SetupModalView), root =>
    {
        var page = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", PageSize, strings.Of("setup"));
        var view = root.AddComponent<SetupModalView>();
        // The six rows step down by 70, from 200 to -150, which keeps them clear of the navigation
        // buttons at -250.
        view.PlayModeSelector = Row(page, strings, "playStyle", 200f);
        view.MoveControllerSelector = Row(page, strings, "movement", 130f);
        RowLabel(page, strings, "height", 60f);
        // The slider gives up 140 of the column's width for the number: it spans -90 to 290 and
        // the label 310 to 430, ending level with the selectors. The limits come from the
        // sanitizer, so the slider offers the same range of heights.
        view.PlayerHeightSlider = ModalUi.Slider(page, "PlayerHeightSlider", new Vector2(ControlX - 70f, 60f), new Vector2(ControlWidth - 140f, 34f), OptionDataSanitizer.MinPlayerHeight, OptionDataSanitizer.MaxPlayerHeight, wholeNumbers: false);
        view.PlayerHeightValueLabel = ModalUi.Text(page, "PlayerHeightValueLabel", 26f, new Vector2(ControlX + (ControlWidth / 2f) - 60f, 60f), new Vector2(120f, 44f), TextAlignment.MiddleRight);
        view.ViewPointStepSelector = Row(page, strings, "turning", -10f);
        view.RightStickDownActionTypeSelector = Row(page, strings, "rightStickDown", -80f);
        RowLabel(page, strings, "vignette", -150f);
        // Three controls share this row: the toggle spans -90 to 30, the strength slider 80 to 340
        // and its text 350 to 430.
        view.ShowVignetteWhenMovingToggle = ModalUi.Toggle(page, "ShowVignetteWhenMovingToggle", strings.Of("on"), new Vector2(ControlX - (ControlWidth / 2f) + 60f, -150f), new Vector2(120f, 52f));
        view.VignetteStrengthSlider = ModalUi.Slider(page, "VignetteStrengthSlider", new Vector2(ControlX + 40f, -150f), new Vector2(260f, 30f), 0f, 1f, wholeNumbers: false);
        view.VignetteStrengthText = ModalUi.Text(page, "VignetteStrengthText", 24f, new Vector2(ControlX + (ControlWidth / 2f) - 40f, -150f), new Vector2(80f, 44f), TextAlignment.MiddleRight);
        (view.PrevButton, view.BackButton, view.NextButton) = Navigation(page, strings);
    });

    public static GameObjectTemplate SoundView(SettingsModalStrings strings) => GameObjectTemplate.FromBuilder(nameof(SoundConfigModalView), root =>
    {
        var page = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", PageSize, strings.Of("sound"));
        var view = root.AddComponent<SoundConfigModalView>();
        (Platform.UI.Slider, Platform.UI.Text) Volume(string name, float y)
        {
            // The name serves as text key and as stem of the object names: "masterVolume" gives
            // "masterVolumeSlider" and "masterVolumeText". Changing it changes the text that is
            // looked up.
            RowLabel(page, strings, name, y);
            // Spans -90 to 330, which leaves 20 before the number. The upper limit is the
            // manager's own maximum.
            var slider = ModalUi.Slider(page, $"{name}Slider", new Vector2(ControlX - 50f, y), new Vector2(ControlWidth - 100f, 34f), 0f, SettingsManager.MaxSoundVolume, wholeNumbers: false);
            var text = ModalUi.Text(page, $"{name}Text", 26f, new Vector2(ControlX + (ControlWidth / 2f) - 40f, y), new Vector2(80f, 44f), TextAlignment.MiddleRight);
            return (slider, text);
        }

        (view.MasterVolumeSlider, view.MasterVolumeText) = Volume("masterVolume", 170f);
        (view.VoiceVolumeSlider, view.VoiceVolumeText) = Volume("voiceVolume", 80f);
        (view.SoundEffectVolumeSlider, view.SoundEffectVolumeText) = Volume("soundEffectVolume", -10f);
        (view.BgmVolumeSlider, view.BgmVolumeText) = Volume("bgmVolume", -100f);
        (view.PrevButton, view.BackButton, view.NextButton) = Navigation(page, strings);
    });

    public static GameObjectTemplate BackToTitleDialogue(SettingsModalStrings strings) => GameObjectTemplate.FromBuilder(nameof(BackToTitleDialogueView), root =>
    {
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(720f, 340f), strings.Of("backToTitle"));
        ModalUi.Message(panel, "Message", strings.Of("backToTitleConfirm"), 28f, new Vector2(0f, 30f), new Vector2(640f, 120f));
        var view = root.AddComponent<BackToTitleDialogueView>();
        // At 240 wide, the two answers span -270 to -30 and 30 to 270, level with each other below
        // the message.
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("yes"), new Vector2(-150f, -110f), NavigationButton);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("no"), new Vector2(150f, -110f), NavigationButton);
    });

    /// <summary>
    /// Label and selector share one height and one name, which is also the text key: "turning"
    /// gives "turningLabel" and "turningSelector".
    /// </summary>
    private static UI.Options.OptionSelectorPanelView Row(GameObject page, SettingsModalStrings strings, string name, float y)
    {
        RowLabel(page, strings, name, y);
        return ModalUi.OptionRow(page, $"{name}Selector", new Vector2(ControlX, y), ControlWidth);
    }

    private static void RowLabel(GameObject page, SettingsModalStrings strings, string name, float y)
        => ModalUi.Label(page, $"{name}Label", strings.Of(name), 26f, new Vector2(LabelX, y), new Vector2(360f, 52f), TextAlignment.MiddleLeft);

    /// <summary>
    /// The callers unpack this tuple by position, and all three parts have the same type, so a
    /// changed order would still compile but swap the buttons. At 240 wide and 330 apart, they
    /// leave gaps of 90.
    /// </summary>
    private static (Platform.UI.Button Prev, Platform.UI.Button Back, Platform.UI.Button Next) Navigation(GameObject page, SettingsModalStrings strings)
        => (ModalUi.Button(page, "PrevButton", strings.Of("previous"), new Vector2(-330f, -250f), NavigationButton),
            ModalUi.Button(page, "BackButton", strings.Of("back"), new Vector2(0f, -250f), NavigationButton),
            ModalUi.Button(page, "NextButton", strings.Of("next"), new Vector2(330f, -250f), NavigationButton));
}
