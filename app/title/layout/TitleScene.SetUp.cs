/*
 * Builds the title's set-up pages as three panels, language, posture and confirmation, laid over
 * each other at the centre of one holder. Each panel is filled with TitleUi controls, which are
 * handed to the view component on that panel, and view and panel then go to the manager that
 * BuildInSteps receives. The panels leave here inactive and BuildInSteps hides the holder too, so
 * both levels must be activated before a page shows. Wire a view fully before starting it:
 * InitialSetUpConfirmView throws when a button is unset.
 */
using System.Numerics;
using App.Localizations;
using App.Scenes.Title.Layout;
using App.Scenes.Title.UI;
using Platform.Engine;
using Platform.Rendering;

namespace App.Scenes.Title;

public sealed partial class TitleScene
{
    private static InitialSetUpViewManager BuildInitialSetUp(GameObject canvas, TitleStrings strings)
    {
        var holder = TitleUi.Box(canvas, "InitialSetUpViewManager", PanelCentre, OptionsSize);
        var manager = holder.AddComponent<InitialSetUpViewManager>();

        var language = TitleUi.Panel(holder, "LanguageViewContainer", Vector2.Zero, OptionsSize);
        TitleUi.Label(language, "Heading", strings.Of("setUpLanguageTitle"), 32f, new Vector2(0f, 195f), new Vector2(900f, 46f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        var languageView = language.AddComponent<InitialSetUpLanguageSettingView>();
        // A click on the language already chosen keeps it chosen: a radio group, not a set of switches.
        var group = TitleUi.Group(language, allowSwitchOff: false);
        // Values come in numeric order and decide each toggle's place; a new enum member gets a
        // toggle with no change here.
        var locales = Enum.GetValues<LocaleType>();
        var toggles = new InitialSetUpLanguageSettingView.LanguageToggle[locales.Length];
        for (var i = 0; i < locales.Length; i++)
        {
            // Two columns, filled left to right: i % 2 picks the side and the integer i / 2 the
            // row, so index 3 lands at (200, 45). Row 3, at y -95, is the last one clear of the
            // next button, which leaves room for eight locales.
            var position = new Vector2(i % 2 == 0 ? -200f : 200f, 115f - ((i / 2) * 70f));
            var toggle = TitleUi.Toggle(language, $"{locales[i]}Toggle", TitleStrings.NameOf(locales[i]), position, new Vector2(360f, 56f), group, 26f);
            toggles[i] = new InitialSetUpLanguageSettingView.LanguageToggle(toggle, locales[i]);
        }

        languageView.Toggles = toggles;
        languageView.NextButton = TitleUi.Button(language, "NextButton", strings.Of("next"), new Vector2(0f, -190f), new Vector2(240f, 54f));
        manager.LanguageSettingView = languageView;
        manager.LanguageViewContainer = language;

        var posture = TitleUi.Panel(holder, "PostureViewContainer", Vector2.Zero, OptionsSize);
        TitleUi.Label(posture, "Heading", strings.Of("setUpPostureTitle"), 32f, new Vector2(0f, 195f), new Vector2(900f, 46f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        var postureView = posture.AddComponent<InitialSetUpPostureSettingView>();
        var controls = PostureControls(posture, strings, 110f);
        postureView.SittingToggle = controls.Sitting;
        postureView.StandingToggle = controls.Standing;
        postureView.HeightSlider = controls.Slider;
        postureView.HeightSliderCmValueText = controls.Centimetres;
        postureView.HeightSliderFtValueText = controls.Feet;
        // Set right of centre, spanning x 140 to 380, because the cancel hint takes x -400 to 0 on
        // the same line.
        postureView.NextButton = TitleUi.Button(posture, "NextButton", strings.Of("next"), new Vector2(260f, -190f), new Vector2(240f, 54f));
        TitleUi.Label(posture, "Hint", strings.CancelHint(), 20f, new Vector2(-200f, -190f), new Vector2(400f, 30f), TextAlignment.MiddleCenter, TitleUi.DimTextColor);
        manager.PostureSettingView = postureView;
        manager.PostureViewContainer = posture;

        // Smaller than the other two pages, so child positions count from this panel's own centre
        // and must stay within 380 by 190 units of it.
        var confirm = TitleUi.Panel(holder, "ConfirmViewContainer", Vector2.Zero, new Vector2(760f, 380f));
        TitleUi.Label(confirm, "Heading", strings.Of("setUpConfirmTitle"), 34f, new Vector2(0f, 110f), new Vector2(720f, 50f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        TitleUi.Label(confirm, "Note", strings.Of("setUpConfirmNote"), 24f, new Vector2(0f, 40f), new Vector2(720f, 40f), TextAlignment.MiddleCenter, TitleUi.DimTextColor);
        var confirmView = confirm.AddComponent<InitialSetUpConfirmView>();
        confirmView.AcceptButton = TitleUi.Button(confirm, "AcceptButton", strings.Of("ok"), new Vector2(-150f, -90f), new Vector2(250f, 58f));
        confirmView.CancelButton = TitleUi.Button(confirm, "CancelButton", strings.Of("setUpStartOver"), new Vector2(150f, -90f), new Vector2(250f, 58f));
        manager.ConfirmView = confirmView;
        manager.ConfirmViewContainer = confirm;

        // The pages share one centre, so two active at once would cover each other.
        language.SetActive(false);
        posture.SetActive(false);
        confirm.SetActive(false);
        return manager;
    }
}
