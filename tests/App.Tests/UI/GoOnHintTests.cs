/*
 * Instantiates an announcement or result view from its layout template in a chosen language and
 * compares the text of one named hint with the string the row expects. The language change, the
 * view and the input go through the host of a ModalScene, which is new for each row because xUnit
 * creates the test class afresh per case. Template turns the row's view name into a layout. The
 * gamepad rows press a button after the hint is already on show, so they cover a change of device
 * under a visible hint.
 */
using App.EndlessDungeon.Results;
using App.Localizations;
using App.Systems;
using App.Tests.Localization;
using App.UI;
using Platform.Engine;
using Platform.Input;
using Platform.UI;

namespace App.Tests.UI;

/// <summary>
/// The hints under the announcements and results that say how to go on name the accept input as the player presses
/// it: on the desktop the A key walks left, so "Press A" alone sent keyboard players the wrong way.
/// </summary>
public sealed class GoOnHintTests : IDisposable
{
    private readonly ModalScene _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, string, LocaleType, bool, string> Hints => new()
    {
        // view, the hint's object, language, a gamepad pressed last, what it reads
        { "announcement", "Hint", LocaleType.English, false, "Press Enter / A to continue" },
        { "announcement", "Hint", LocaleType.English, true, "Press A / Enter to continue" },
        { "announcement", "Hint", LocaleType.Japanese, false, "Enter / A で次へ" },
        { "announcement", "Hint", LocaleType.French, false, "Appuyez sur Enter / A pour continuer" },
        { "best rank", "Hint", LocaleType.English, false, "Press Enter / A to close" },
        { "best rank", "Hint", LocaleType.Korean, true, "A / Enter(으)로 닫기" },
        { "endless result", "OkInputPrompt", LocaleType.English, false, "Press Enter / A to go on" },
        { "endless rank", "OkInputAttention", LocaleType.German, false, "Mit Enter / A weiter" },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void A_go_on_hint_names_the_accept_input_of_the_device_used_last(string view, string hintName, LocaleType language, bool gamepad, string shown)
    {
        // Set before the view exists, so the hint is tested as a new view takes up the language,
        // not as a shown one changes it.
        _game.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(language));
        var root = _game.Host.Run(() => EngineObject.Instantiate(Template(view)));
        // The search takes in inactive objects because the template may hold the hint switched
        // off; the next step turns it on. Single fails the test if no text, or more than one, sits
        // on an object of that name.
        var hint = _game.Host.Run(() => root.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == hintName));
        _game.Host.Run(() => hint.GameObject.SetActive(true));
        _game.Host.Step();
        if (gamepad)
        {
            // The tap makes the gamepad the device used last, which turns "Enter / A" into "A /
            // Enter". Without it the order stays with the keyboard first.
            _game.Host.Input.ConnectGamepad();
            _game.Host.Input.TapGamepad(GamepadButton.South);
            _game.Host.Step(3);
        }

        Assert.Equal(shown, hint.Content);
    }

    private static GameObjectTemplate Template(string view)
    {
        var endless = EndlessDungeonResultLayout.Texts(ContentAssets.Create());
        // An unknown view name throws, so a misspelled row fails instead of testing some other
        // view.
        return view switch
        {
            "announcement" => QuestInformationLayout.QuestRewardAnnounceView(QuestResultViewTests.Strings),
            "best rank" => QuestResultLayout.UpdateScoreAnnounceView(QuestResultViewTests.Strings),
            "endless result" => EndlessDungeonResultLayout.RootView(endless),
            "endless rank" => EndlessDungeonResultLayout.RankingRollDialog(endless),
            _ => throw new ArgumentOutOfRangeException(nameof(view), view, "No such view."),
        };
    }
}
