using App.EndlessDungeon.Standbys;
using App.EndlessDungeon.Standbys.Partners;
using App.Localizations.UIStrings;
using App.Localizations;
using App.Players.UI.ModalViews;
using App.UI.Modals;
using Platform.UI;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>
/// The request partner page: the player picks one of the three partners offered, sees the request and its price,
/// confirms, and sees the price paid with the partner's icon. A cancellation ends it without hiring, as cancelled,
/// until the partner is hired.
/// </summary>
public sealed class RequestPartnerView : StandbyShopPage
{
    public const string PartnerNotFoundMessage = "PartnerがShopDataの中から見つかりません";

    public IconWithTextButton? Partner1Button { get; set; }

    public IconWithTextButton? Partner2Button { get; set; }

    public IconWithTextButton? Partner3Button { get; set; }

    public Image? ConfirmViewIcon { get; set; }

    public Text? ConfirmViewNameText { get; set; }

    public Button? BackButton { get; set; }

    public Image? ConfirmedPartnerIcon { get; set; }

    /// <summary>The completion's line: who fights beside her in the next battle.</summary>
    public Text? ConfirmedPartnerText { get; set; }

    /// <summary>The template of the completion's line, with the partner's name as {0}.</summary>
    public Func<string?>? ConfirmedPartnerTemplate { get; set; }

    /// <exception cref="OperationCanceledException"><paramref name="ct"/> ended a step before the partner was hired.</exception>
    public async ValueTask StartProcess(EndlessDungeonStandbyManager standbyManager, EndlessDungeonLocalizeStringData localizeStringData, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(standbyManager);
        ArgumentNullException.ThrowIfNull(localizeStringData);
        var shop = standbyManager.PartnerShop;
        IconWithTextButton?[] buttons = [Partner1Button, Partner2Button, Partner3Button];
        while (true)
        {
            ShowStep(SelectPage);
            for (var k = 0; k < buttons.Length; k++)
            {
                if (buttons[k] is not { } button)
                {
                    continue;
                }

                if (k < shop.CurrentItems.Length)
                {
                    button.Initialize(shop.CurrentItems[k].IconSprite, shop.CurrentItems[k].Name);
                    button.Show();
                }
                else
                {
                    button.Hide();
                }
            }

            var pressed = await StandbyPresses.FirstOrThrow(ct, new PressSource(BackButton), new PressSource(Partner1Button?.Button), new PressSource(Partner2Button?.Button), new PressSource(Partner3Button?.Button));
            if (pressed == 0)
            {
                return;
            }

            // The partner on that button at the moment of the press.
            if (pressed - 1 >= shop.CurrentItems.Length)
            {
                continue;
            }

            var partner = shop.CurrentItems[pressed - 1];
            MenuTexts.SetIcon(ConfirmViewIcon, partner.IconSprite);
            MenuTexts.Set(ConfirmViewNameText, localizeStringData.GetRequestPartnerText(partner.Name));
            ShowStep(ConfirmPage);
            PreRequireMessageViews?.SetMessages(false, shop.GetRequireCostMessage());
            ShowPayability(shop.IsPayableRequestCost());
            if (!await this.BuildConfirmTask(ct))
            {
                continue;
            }

            var index = shop.FindBy(partner);
            if (index < 0)
            {
                // Nothing was bought, so no price is shown as paid: back to the choice.
                EndlessLog.Error($"{PartnerNotFoundMessage} ({partner})");
                continue;
            }

            shop.Buy(index);
            ShowStep(CompletePage);
            PostRequireMessageViews?.SetMessages(true, shop.GetPayedCostMessage());
            MenuTexts.SetIcon(ConfirmedPartnerIcon, partner.IconSprite);
            MenuTexts.Set(ConfirmedPartnerText, LocalizedText.Format(ConfirmedPartnerTemplate?.Invoke(), partner.Name, LocalizedText.CurrentLocale));
            await WaitComplete(ct);
            return;
        }
    }
}
