using System.Numerics;
using App.Players;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.UI;

namespace App.Dungeons;

/// <summary>
/// The yes-or-no dialogue that asks whether to give the dungeon up, with the explanation of the kind of dungeon a
/// retire would leave: an ordinary quest dungeon, the Endless Dungeon run, or a tailor quest's dungeon.
/// </summary>
public sealed class ExitDungeonModalView : Behaviour, IConfirmModalView
{
    public const string TextsAddress = "localization/dungeons/ExitDungeonTexts";

    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    public GameObject? CommonDungeonPage { get; set; }

    public GameObject? EndlessDungeonPage { get; set; }

    public GameObject? TailorDungeonPage { get; set; }

    /// <summary>Shows the page of the dungeon the retire manager would leave, and only that one.</summary>
    public void Initialize(RetireManager retireManager)
    {
        ArgumentNullException.ThrowIfNull(retireManager);
        CommonDungeonPage?.SetActive(false);
        EndlessDungeonPage?.SetActive(false);
        TailorDungeonPage?.SetActive(false);
        var type = retireManager.CurrentRetireDungeonType();
        var page = type switch
        {
            DungeonType.Common => CommonDungeonPage,
            DungeonType.Endless => EndlessDungeonPage,
            DungeonType.Tailor => TailorDungeonPage,
            _ => throw new ArgumentOutOfRangeException(nameof(retireManager), type, "Not a kind of dungeon."),
        };
        page?.SetActive(true);
    }

    /// <summary>The dialogue's template: a panel with the three explanations and the leave and stay buttons.</summary>
    public static GameObjectTemplate Template(AssetDatabase assets)
    {
        var text = DialogueTexts.Load(assets, TextsAddress);

        return GameObjectTemplate.FromBuilder(nameof(ExitDungeonModalView), root =>
        {
            var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(760f, 380f), text("heading"));
            var view = root.AddComponent<ExitDungeonModalView>();
            view.CommonDungeonPage = Page(panel, "CommonDungeonPage", text("common"));
            view.EndlessDungeonPage = Page(panel, "EndlessDungeonPage", text("endless"));
            view.TailorDungeonPage = Page(panel, "TailorDungeonPage", text("tailor"));
            view.AcceptButton = ModalUi.Button(panel, "AcceptButton", text("leave"), new Vector2(-160f, -130f), new Vector2(260f, 60f));
            view.CancelButton = ModalUi.Button(panel, "CancelButton", text("stay"), new Vector2(160f, -130f), new Vector2(260f, 60f));
        });
    }

    private static GameObject Page(GameObject panel, string name, Func<string?> text)
    {
        var page = UILayout.Child(panel, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 380f));
        ModalUi.Message(page, "Message", text, 26f, new Vector2(0f, 30f), new Vector2(680f, 170f));
        return page;
    }
}
