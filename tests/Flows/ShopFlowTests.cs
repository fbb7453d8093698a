using System.Numerics;
using System.Text.RegularExpressions;
using App.DevTools;
using App.NorivaSkins;
using App.Players;
using App.Scenes.Town.Stages;
using App.Shops.ModalViews;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SceneRoutes.Data;
using App.Tailor.ModalViews;
using Autofac;
using Platform.Engine;
using Platform.Input;
using Platform.Tasks;

namespace Flows;

/// <summary>
/// A saved game in chapter 3 goes to the shop street as "--shop-check general" takes it: she buys two potions at the
/// general store with the desktop's keys, and the save keeps them and the stones paid; at the tailor's dais she wears
/// an outfit she owns, and after the game is saved and continued the town figure wears it.
/// </summary>
public sealed partial class ShopFlowTests : IDisposable
{
    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void Two_potions_are_bought_and_saved_and_an_owned_outfit_is_worn_and_kept_through_a_reload()
    {
        var request = new DeveloperShopRequest(ShopCheckShop.General);
        using (var flow = ToStreet(save => Wear().Replace(Stones().Replace(Chapter().Replace(save, "${1}3", 1), "${1}1000", 1), "${1}0, 1]", 1), request))
        {
            var player = flow.ApplicationBase.Resolve<PlayerCore>();
            var saves = flow.ApplicationBase.Resolve<SaveManager>();
            var browser = Shown<ShoppingModalView>(flow);
            var line = flow.Host.Run(() => browser.SelectingShopItem) ?? throw new InvalidOperationException("The store shows no line.");
            var potion = line.ItemMasterDataRef!;
            var stones = player.InfoManager.OdoStoneCount.CurrentValue;
            var had = Count(player, potion.Id);

            // Enter chooses the line, = makes it two, Enter buys; the completion is closed with A and the shop left with B.
            Tap(flow, Key.Enter);
            Shown<ConfirmBuyDialogueView>(flow);
            Tap(flow, Key.Equals);
            Tap(flow, Key.Enter);
            flow.StepUntil(() => Count(player, potion.Id) == had + 2, 600);
            Assert.Equal(stones - (2 * line.OdoStoneCountPrice), player.InfoManager.OdoStoneCount.CurrentValue);
            var counter = flow.Host.Run(() => ShopCheckDirector.CounterOf(flow.Find<ShopCheckDirector>().Street!, ShopCheckShop.General))!;
            while (flow.Host.Run(() => counter.IsProcessing))
            {
                Tap(flow, Key.Backspace);
            }

            flow.Host.Await(saves.SaveCurrentGameToCurrentGameSaveData());
            var saved = flow.Host.Await(saves.LoadCurrentGameData());
            Assert.Equal(had + 2, saved.PlayerItemRepositoryColumns.Where(c => c.ItemId == potion.Id).Sum(static c => c.Count));
            Assert.Equal(player.InfoManager.OdoStoneCount.CurrentValue, saved.OdoStoneCount);

            // At the dais, as her gaze and A ask it: the outfit tab on E, the next owned outfit on the up arrow.
            var fitting = flow.Host.Run(() => ShopCheckDirector.CounterOf(flow.Find<ShopCheckDirector>().Street!, ShopCheckShop.Fitting))!;
            flow.Host.Run(fitting.Ask);
            var modal = Shown<TailorModalView>(flow);
            var view = flow.Host.Run(() => flow.Engine.Rendering.MainCamera!.Transform.Rotation);
            Tap(flow, Key.E);

            // E switched the tab and did not turn her away from the modal.
            Assert.True(flow.Host.Run(() => Quaternion.Dot(view, flow.Engine.Rendering.MainCamera!.Transform.Rotation)) > 0.9999f);
            Tap(flow, Key.Up);
            Assert.Equal(NorivaWearType.Schuerze, flow.Host.Run(() => modal.SelectingWear));
            var picker = flow.ApplicationBase.Resolve<NorivaSkinPicker>();
            Assert.True(picker.IsPreview.CurrentValue);
            Tap(flow, Key.Enter);
            Shown<ConfirmKisekaeDialogueView>(flow);
            Tap(flow, Key.Enter);
            flow.StepUntil(() => !flow.Host.Run(() => fitting.IsProcessing), 600);
            Assert.Equal(NorivaWearType.Schuerze, picker.CurrentSetting.CurrentValue.Wear);
            Assert.False(picker.IsPreview.CurrentValue);
            flow.Host.Await(saves.SaveCurrentGameToCurrentGameSaveData());
            Assert.Empty(flow.Failures);
        }

        // Continued from the title, the town figure wears the outfit the save keeps.
        using var again = ToStreet(static save => save, new DeveloperShopRequest(ShopCheckShop.General), editFirst: false);
        Shown<ShoppingModalView>(again);
        var figure = again.Host.Run(() => again.Find<ShopCheckDirector>().Street!.Transform.Find("NorivaTownFigure")!.GameObject.GetComponent<NorivaSkinChanger>()!);
        var shown = again.Host.Run(() => figure.Models.Where(static m => m is { GameObject.ActiveInHierarchy: true }).Select(static m => m!.GameObject.Name).ToArray());
        Assert.Equal(["Onepiece_Schuerze"], shown);
        Assert.Empty(again.Failures);
    }

    private TitleFlowHost ToStreet(Func<string, string> editSave, DeveloperShopRequest request, bool editFirst = true)
    {
        var flow = editFirst
            ? SavedGameFlow.Continue(_device, _fakes, editSave, b => b.RegisterInstance(request))
            : Continue(request);
        var town = flow.ApplicationBase.Resolve<SceneRouteLoader>().Load(SceneRouteIds.AddressOf(SceneRouteIds.Hiroba));
        flow.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(App.Localizations.LocaleType.English));
        flow.Host.Run(() => GameMaster.Instance.SceneRouter.RouteTo(town, shouldReloadIfSameRoute: false).Forget());
        return flow;
    }

    // The saved game continued again from the title, as a player does after quitting.
    private TitleFlowHost Continue(DeveloperShopRequest request)
    {
        var calls = _fakes.ChapterCalls.Count;
        var flow = TitleFlowHost.BootToRootMenu(_device, builder =>
        {
            _fakes.Install(builder);
            builder.RegisterInstance(request);
        });
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        flow.StepUntil(() => _fakes.ChapterCalls.Count > calls);
        return flow;
    }

    private static int Count(PlayerCore player, int itemId)
        => player.ItemManager.Inventory.Columns.Where(c => c.BaseMasterDataRef.Id == itemId).Sum(static c => c.Count);

    // In view, and settled a moment.
    private static T Shown<T>(TitleFlowHost flow)
        where T : Component
    {
        var shown = FlowWaits.Shown<T>(flow, 4000);
        flow.Step(30);
        return shown;
    }

    private static void Tap(TitleFlowHost flow, Key key)
    {
        flow.Host.Input.Press(key);
        flow.Step(2);
        flow.Host.Input.Release(key);
        flow.Step(20);
    }

    [GeneratedRegex(@"(\\?""chapterIndex\\?""\s*:\s*)0")]
    private static partial Regex Chapter();

    [GeneratedRegex(@"(\\?""odoStoneCount\\?""\s*:\s*)0")]
    private static partial Regex Stones();

    [GeneratedRegex(@"(\\?""unlockedWear\\?""\s*:\s*\[)[^\]]*\]")]
    private static partial Regex Wear();
}
