using System.Numerics;
using App.EndlessDungeon.UI.Standbys;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;
using Platform.UI;

namespace App.EndlessDungeon.Standbys;

public sealed partial class EndlessDungeonStandbyRootView
{
    /// <summary>
    /// The window as the common layer shows it: the page frame with its seven pages and the item list on the left,
    /// the points counter, the waves and the description panel on the right. The item pages hold a button for each
    /// item of the largest offer, <paramref name="largestItemOffer"/>.
    /// </summary>
    public static GameObjectTemplate Template(AssetDatabase assets, int largestItemOffer)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(largestItemOffer);
        var t = StandbyLayout.Texts(assets);
        var strings = MenuDialogStrings.Load(assets);
        return GameObjectTemplate.FromBuilder(nameof(EndlessDungeonStandbyRootView), root =>
        {
            ModalUi.ViewRoot(root);
            var view = root.AddComponent<EndlessDungeonStandbyRootView>();
            view.CanvasGroup = root.AddComponent<CanvasGroup>();

            var frame = App.Scenes.Title.Layout.TitleUi.Panel(root, "PageFrame", StandbyLayout.PageCenter, StandbyLayout.PageSize);
            view.StandbyMenuView = StandbyLayout.Menu(frame, t);
            view.SelectCarryEquipmentView = StandbyLayout.SelectCarry(frame, t);
            view.CheckNextEquipmentView = StandbyLayout.CheckNext(frame, t);
            view.EnhanceEquipmentView = StandbyLayout.Enhance(frame, t);
            view.RequestItemView = StandbyLayout.RequestItem(frame, t, largestItemOffer);
            view.RequestPartnerView = StandbyLayout.RequestPartner(frame, t);
            view.ConfirmFinishStandbyView = StandbyLayout.ConfirmFinish(frame, t);
            var list = view.ItemCountListModalView = StandbyLayout.ItemList(frame, strings);
            list.GameObject.SetActive(false);

            var x = StandbyLayout.SideX;
            var width = StandbyLayout.SideWidth;
            view.RemainCustomPointView = StandbyLayout.PointCounter(root, t, new Vector2(x, 315f), new Vector2(width, 64f));
            view.WaveStandbyView = StandbyLayout.Waves(root, t, new Vector2(x, 92f), new Vector2(width, 380f));
            view.Requester = StandbyLayout.Description(root, t, new Vector2(x, -233f), new Vector2(width, 250f));
        });
    }
}
