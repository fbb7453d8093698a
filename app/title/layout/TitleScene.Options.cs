/*
 * Builds the options part of the title screen: a root list of four buttons, one page each for
 * control, posture, sound and language, and a shared row of previous and next buttons.
 * BuildOptions is the entry point; it creates a pager object carrying the TitleOptionViewManager,
 * has each page builder return its container with its setting view, and stores both in that
 * manager. Every container is switched off before the manager is returned, so the caller gets an
 * options screen with nothing showing. The builders only create and wire controls; they load no
 * saved settings and choose no toggle or slider value.
 */
using System.Numerics;
using App.Scenes.Title.Layout;
using App.Scenes.Title.UI;
using App.Systems.Options.SelectableOptions;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Scenes.Title;

public sealed partial class TitleScene
{
    /// <summary>
    /// Shared by the pager and every page, so a page covers the pager exactly and the navigation
    /// row, laid out on the pager, lines up with all pages.
    /// </summary>
    private static readonly Vector2 OptionsSize = new(1000f, 470f);

    private static TitleOptionViewManager BuildOptions(GameObject canvas, TitleStrings strings)
    {
        // Only a carrier for the manager and parent of the containers; it is not among the objects
        // switched off below, so it stays active while they are shown and hidden.
        var pager = TitleUi.Box(canvas, "TitleOptionViewManager", PanelCentre, OptionsSize);
        var manager = pager.AddComponent<TitleOptionViewManager>();

        var root = TitleUi.Panel(pager, "RootViewContainer", Vector2.Zero, new Vector2(520f, 450f));
        TitleUi.Label(root, "Heading", strings.Of("options"), 34f, new Vector2(0f, 180f), new Vector2(480f, 50f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        var size = new Vector2(400f, 58f);
        manager.ControlButton = TitleUi.Button(root, "ControlButton", strings.Of("optionsControl"), new Vector2(0f, 100f), size);
        manager.PostureButton = TitleUi.Button(root, "PostureButton", strings.Of("optionsPosture"), new Vector2(0f, 30f), size);
        manager.SoundButton = TitleUi.Button(root, "SoundButton", strings.Of("optionsSound"), new Vector2(0f, -40f), size);
        manager.LanguageButton = TitleUi.Button(root, "LanguageButton", strings.Of("optionsLanguage"), new Vector2(0f, -110f), size);
        TitleUi.Label(root, "Hint", strings.CancelHint(), 20f, new Vector2(0f, -190f), new Vector2(480f, 30f), TextAlignment.MiddleCenter, TitleUi.DimTextColor);
        manager.RootViewContainer = root;

        (manager.ControlViewContainer, manager.ControlSettingView) = ControlPage(pager, strings);
        (manager.PostureViewContainer, manager.PostureSettingView) = PosturePage(pager, strings);
        (manager.SoundViewContainer, manager.SoundSettingView) = SoundPage(pager, strings);
        (manager.LanguageViewContainer, manager.LanguageSettingView) = LanguagePage(pager, strings);

        // One navigation row serves all four pages. It sits at y = -190 and is 52 tall, so its top
        // edge is at -164 and page content has to stay above that; the lowest sound row, centred
        // at -90, does.
        var navigation = UILayout.Fill(pager, "NavigationButtons");
        manager.PrevButton = TitleUi.Button(navigation, "PrevButton", strings.Of("previous"), new Vector2(-260f, -190f), new Vector2(220f, 52f), 26f);
        manager.NextButton = TitleUi.Button(navigation, "NextButton", strings.Of("next"), new Vector2(260f, -190f), new Vector2(220f, 52f), 26f);
        // The 280-wide hint spans -140 to 140 and fits between the buttons, whose inner edges are
        // at -150 and 150; widening either leaves no gap.
        TitleUi.Label(navigation, "Hint", strings.CancelHint(), 20f, new Vector2(0f, -190f), new Vector2(280f, 30f), TextAlignment.MiddleCenter, TitleUi.DimTextColor);
        manager.NavigationButtons = navigation;

        // Runs after all containers are assigned, since a null entry is skipped silently and a
        // page added later would stay visible. A new page must be added to this list as well.
        foreach (var container in new[] { root, manager.ControlViewContainer, manager.PostureViewContainer, manager.SoundViewContainer, manager.LanguageViewContainer, navigation })
        {
            container?.SetActive(false);
        }

        return manager;
    }

    /// <summary>
    /// Common frame of the four pages: a full-size panel with its heading. The headingName is a key
    /// for the string lookup, the same one the matching root button uses, so the button and its
    /// page read alike.
    /// </summary>
    private static GameObject Page(GameObject pager, string name, TitleStrings strings, string headingName)
    {
        var page = TitleUi.Panel(pager, name, Vector2.Zero, OptionsSize);
        TitleUi.Label(page, "Heading", strings.Of(headingName), 32f, new Vector2(0f, 195f), new Vector2(900f, 46f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        return page;
    }

    /// <summary>
    /// The name does double duty, as string key and as the prefix of the object's name. The label
    /// spans x = -480 to -220, which leaves the rest of the row to its controls.
    /// </summary>
    private static Text RowLabel(GameObject page, TitleStrings strings, string name, float y)
        => TitleUi.Label(page, $"{name}Label", strings.Of(name), 24f, new Vector2(-350f, y), new Vector2(260f, 50f), TextAlignment.MiddleLeft);

    private static (GameObject, TitleControlSettingView) ControlPage(GameObject pager, TitleStrings strings)
    {
        var page = Page(pager, "ControlViewContainer", strings, "optionsControl");
        var view = page.AddComponent<TitleControlSettingView>();
        // Toggle texts below are read from this object inside lambdas, so each evaluation takes
        // the current text and not the one at build time.
        var options = strings.Options;

        RowLabel(page, strings, "turning", 110f);
        // Each row has a group of its own, so a choice in one row does not clear another. With
        // switching off disallowed, pressing the chosen toggle again does not leave the row
        // without a choice.
        var steps = TitleUi.Group(page, allowSwitchOff: false);
        var stepSize = new Vector2(118f, 52f);
        // Places one angle toggle by column: column 0 is centred at x = -140 and column 4 at -140
        // + 4 * 128 = 372. The step of 128 against a width of 118 leaves a gap of 10, and the last
        // toggle ends at 431, inside the page's half width of 500.
        Toggle Step(ViewPointStepOption step, int column)
            => TitleUi.Toggle(page, $"Angle{step}Toggle", () => step.ToLabelString(), new Vector2(-140f + (column * 128f), 110f), stepSize, steps);
        view.AngleFreeToggle = Step(ViewPointStepOption.Free, 0);
        view.Angle22_5Toggle = Step(ViewPointStepOption.Deg22_5, 1);
        view.Angle30Toggle = Step(ViewPointStepOption.Deg30, 2);
        view.Angle45Toggle = Step(ViewPointStepOption.Deg45, 3);
        view.Angle60Toggle = Step(ViewPointStepOption.Deg60, 4);

        RowLabel(page, strings, "movement", 30f);
        var moves = TitleUi.Group(page, allowSwitchOff: false);
        // Two toggles of 250 centred 260 apart keep the same gap of 10 as the angle row; the three
        // stick toggles below do so with 196 and 206.
        var moveSize = new Vector2(250f, 52f);
        view.StickToggle = TitleUi.Toggle(page, "StickToggle", () => options.DirectPlayerMoveControllerTypeText, new Vector2(-64f, 30f), moveSize, moves);
        view.HoloportToggle = TitleUi.Toggle(page, "HoloportToggle", () => options.HoloportPlayerMoveControllerTypeText, new Vector2(196f, 30f), moveSize, moves);

        RowLabel(page, strings, "rightStickDown", -50f);
        var stick = TitleUi.Group(page, allowSwitchOff: false);
        var stickSize = new Vector2(196f, 52f);
        view.RightStickQuickTurnToggle = TitleUi.Toggle(page, "RightStickQuickTurnToggle", () => options.QuickTurnOptionText, new Vector2(-92f, -50f), stickSize, stick, 22f);
        view.RightStickSelectPrevItemToggle = TitleUi.Toggle(page, "RightStickSelectPrevItemToggle", () => options.SelectPrevItemOptionText, new Vector2(114f, -50f), stickSize, stick, 22f);
        view.RightStickNoneToggle = TitleUi.Toggle(page, "RightStickNoneToggle", () => options.NoneOptionText, new Vector2(320f, -50f), stickSize, stick, 22f);
        return (page, view);
    }

    private static (GameObject, TitlePostureSettingView) PosturePage(GameObject pager, TitleStrings strings)
    {
        var page = Page(pager, "PostureViewContainer", strings, "optionsPosture");
        var view = page.AddComponent<TitlePostureSettingView>();
        // The top of 110 puts the play style at y = 110, the height slider at 20 and its value
        // texts at -50, all clear of the navigation row.
        var posture = PostureControls(page, strings, 110f);
        view.SittingToggle = posture.Sitting;
        view.StandingToggle = posture.Standing;
        view.HeightSlider = posture.Slider;
        view.HeightSliderCmValueText = posture.Centimetres;
        view.HeightSliderFtValueText = posture.Feet;
        return (page, view);
    }

    /// <summary>Standing or seated play, and the height slider with its two labels, from <paramref name="top"/> down.</summary>
    private static (Toggle Sitting, Toggle Standing, Slider Slider, Text Centimetres, Text Feet) PostureControls(GameObject page, TitleStrings strings, float top)
    {
        // All heights here derive from top, so the whole block moves with that one argument.
        var options = strings.Options;
        TitleUi.Label(page, "PlayStyleLabel", strings.Of("playStyle"), 24f, new Vector2(-350f, top), new Vector2(260f, 50f), TextAlignment.MiddleLeft);
        var group = TitleUi.Group(page, allowSwitchOff: false);
        var sitting = TitleUi.Toggle(page, "SittingToggle", () => options.SittingPlayModeOptionText, new Vector2(-40f, top), new Vector2(260f, 56f), group);
        var standing = TitleUi.Toggle(page, "StandingToggle", () => options.StandingPlayModeOptionText, new Vector2(240f, top), new Vector2(260f, 56f), group);
        TitleUi.Label(page, "HeightLabel", strings.Of("height"), 24f, new Vector2(-350f, top - 90f), new Vector2(260f, 50f), TextAlignment.MiddleLeft);
        // The slider's ends are the sanitizer's own limits, so a height picked here already lies
        // in the range that the sanitizer names.
        var slider = TitleUi.Slider(page, "HeightSlider", new Vector2(100f, top - 90f), new Vector2(540f, 36f), OptionDataSanitizer.MinPlayerHeight, OptionDataSanitizer.MaxPlayerHeight);
        // Both value texts start without content; they stand side by side so one height can be
        // shown in centimetres and feet at once.
        var centimetres = TitleUi.Text(page, "HeightCm", null, 30f, new Vector2(-20f, top - 160f), new Vector2(200f, 44f));
        var feet = TitleUi.Text(page, "HeightFt", null, 26f, new Vector2(200f, top - 160f), new Vector2(200f, 44f), TextAlignment.MiddleCenter, TitleUi.DimTextColor);
        return (sitting, standing, slider, centimetres, feet);
    }

    private static (GameObject, TitleSoundSettingView) SoundPage(GameObject pager, TitleStrings strings)
    {
        // The page's four rows are filled by the tuple assignments below, each pairing a slider
        // with the text that shows its value. The order on screen comes from the y argument, not
        // from the order of the calls.
        var page = Page(pager, "SoundViewContainer", strings, "optionsSound");
        var view = page.AddComponent<TitleSoundSettingView>();
        (Slider, Text) Row(string name, float y)
        {
            // One name yields the string key and the names of the label, slider and value objects,
            // so renaming a row also changes which string is looked up.
            RowLabel(page, strings, name, y);
            // The range runs from 0 to the settings manager's maximum and is the same for all four
            // volumes. The track ends at x = 320, and the value text begins at 340.
            var slider = TitleUi.Slider(page, $"{name}Slider", new Vector2(90f, y), new Vector2(460f, 32f), 0f, App.Systems.Options.SettingsManager.MaxSoundVolume);
            var value = TitleUi.Text(page, $"{name}Value", null, 26f, new Vector2(390f, y), new Vector2(100f, 44f), TextAlignment.MiddleRight);
            return (slider, value);
        }

        (view.MasterSlider, view.MasterSliderValueText) = Row("masterVolume", 120f);
        (view.CharacterSlider, view.CharacterSliderValueText) = Row("voiceVolume", 50f);
        (view.BgmSlider, view.BgmSliderValueText) = Row("bgmVolume", -20f);
        (view.SeSlider, view.SeSliderValueText) = Row("soundEffectVolume", -90f);
        return (page, view);
    }

    private static (GameObject, TitleLanguageSettingView) LanguagePage(GameObject pager, TitleStrings strings)
    {
        var page = Page(pager, "LanguageViewContainer", strings, "optionsLanguage");
        var view = page.AddComponent<TitleLanguageSettingView>();
        // The shared group makes the two languages exclusive and keeps one chosen once a choice is
        // made.
        var group = TitleUi.Group(page, allowSwitchOff: false);
        // Language names come from the static NameOf by locale, not from a key in the strings
        // object that labels the rest of the page.
        view.JapaneseToggle = TitleUi.Toggle(page, "JapaneseToggle", TitleStrings.NameOf(App.Localizations.LocaleType.Japanese), new Vector2(-150f, 40f), new Vector2(260f, 60f), group, 28f);
        view.EnglishToggle = TitleUi.Toggle(page, "EnglishToggle", TitleStrings.NameOf(App.Localizations.LocaleType.English), new Vector2(150f, 40f), new Vector2(260f, 60f), group, 28f);
        return (page, view);
    }
}
