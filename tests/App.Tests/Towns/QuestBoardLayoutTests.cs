/*
 * Builds the quest board in each language and puts every quest's texts through it, collecting what
 * ViewLayoutFaults reports. For a quest, the request paper is measured twice, once with each of
 * the two papers that share a place, and then the re-order list is measured with that quest's
 * title in its slots. Texts are changed inside the host, a frame is stepped, and the layout is
 * measured after that. Faults are gathered over all quests and asserted once at the end, so one
 * run names every text that does not fit.
 */
using App.Localizations;
using App.Localizations.UIStrings;
using App.Players.Equipments;
using App.Quests;
using App.Scenes.Town.Stages;
using App.Systems;
using App.Tests.UI;
using App.Towns;
using Platform.Engine;
using Platform.Hosting;
using Platform.UI;

namespace App.Tests.Towns;

/// <summary>
/// The square's board holds every quest's paper text on its request paper and every quest's title in the re-order
/// list, with its own headings and buttons, in every language.
/// </summary>
public sealed class QuestBoardLayoutTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.Installers.Add(new App.Systems.Boot.StartupServicesInstaller());
        o.Scenes.Register("Town", static _ => { });
    });

    public QuestBoardLayoutTests() => _host.LoadScene("Town");

    public void Dispose() => _host.Dispose();

    public static TheoryData<LocaleType> Languages => [.. Enum.GetValues<LocaleType>()];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_quest_s_paper_and_re_order_line_fits_the_board(LocaleType language)
    {
        var assets = _host.Engine.Assets;
        // The quest loader takes the equipment database as an argument, so that is loaded first.
        var quests = _host.Run(() => QuestDatabaseLoader.Load(assets, EquipmentDatabase.Load(assets)));
        var texts = TownTexts.Load(assets);
        QuestBoardLocalizeStringData boardStrings;
        using (var handle = assets.Load<QuestBoardLocalizeStringData>(QuestBoardLocalizeStringData.Address))
        {
            boardStrings = handle.Asset;
        }

        var view = _host.Run(() =>
        {
            // The locale is set before Build, so the board is built under the language being
            // tested.
            GameMaster.Instance.ChangeLocaleTo(language);
            var player = new GameObject("TownPlayer").AddComponent<TownPlayerManager>();
            return QuestBoardLayout.Build(new GameObject("QuestBoard"), texts.Texts, boardStrings, player);
        });
        _host.Step(2);
        // The search includes inactive objects, so the board is found whether or not it is
        // showing; First throws if no object has that name.
        var board = _host.Run(() => view.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true).First(static r => r.GameObject.Name == "Board").GameObject);
        var selection = view.SelectReorderQuestView!;
        var slots = selection.ReorderQuestPaperViews;
        var faults = new List<string>();
        foreach (var id in quests.Ids)
        {
            var quest = quests.GetItemById(id)!;
            // The training halls' paper and the Endless Dungeon's share a place, one shown at a time.
            foreach (var endless in new[] { false, true })
            {
                _host.Run(() =>
                {
                    // The selection is hidden while the papers are measured and shown again for
                    // its own check further down.
                    selection.GameObject.SetActive(false);
                    view.EnterEndlessDungeonRequestPaper!.GameObject.SetActive(endless);
                    view.TrainingHallsRequestPaper!.GameObject.SetActive(!endless);
                    view.StandardRequestPaper!.RequestPaperText!.Content = quest.GetRequestPaperTextString();
                });
                // The new text and visibility get one frame before the measurement.
                _host.Step();
                faults.AddRange(_host.Run(() => ViewLayoutFaults.Of(board)).Select(f => $"quest {id}'s paper: {f}"));
            }

            _host.Run(() =>
            {
                selection.GameObject.SetActive(true);
                // The same title goes into every slot, so each slot position is tried with each
                // title.
                foreach (var slot in slots)
                {
                    slot.QuestTitleText!.Content = quest.Title;
                }
            });
            _host.Step();
            faults.AddRange(_host.Run(() => ViewLayoutFaults.Of(selection.GameObject)).Select(f => $"quest {id} to take on again: {f}"));
        }

        // Distinct matters because a fault on the standard paper can turn up in both passes with
        // the same quest id and wording.
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Distinct()));
    }
}
