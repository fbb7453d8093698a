/*
 * Shows a chosen hair and outfit and completes once the player accepts them. Initialize has to
 * supply the skin database first, since the icons and names are looked up there.
 * InvokeKisekaeSetUIProcess fills the images and texts, then waits for the accept button or
 * OkInput. A refusal is not handled here: the caller watches CancelButton itself.
 */
using App.NorivaSkins;
using App.NorivaSkins.MasterData;
using App.Players.UI.ModalViews;
using App.Shops.ModalViews;
using App.UI.Modals;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Tailor.ModalViews;

/// <summary>The fitting's confirmation: the chosen hair and outfit with their icons and names, accept or back.</summary>
public sealed class ConfirmKisekaeDialogueView : Behaviour, IConfirmModalView
{
    private NorivaSkinDatabase? _skinDatabase;

    public Image? HairImage { get; set; }

    public Image? WearImage { get; set; }

    public Text? HatText { get; set; }

    public Text? WearText { get; set; }

    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    /// <summary>A presses accept while it is interactable.</summary>
    public ReadOnlyReactiveProperty<bool>? OkInput { get; set; }

    public void Initialize(NorivaSkinDatabase skinDatabase)
    {
        ArgumentNullException.ThrowIfNull(skinDatabase);
        _skinDatabase = skinDatabase;
    }

    /// <summary>Shows the pair and waits for accept, counted on the press of an interactable button; a cancelled token ends the wait quietly.</summary>
    public async ValueTask InvokeKisekaeSetUIProcess(NorivaHairType hair, NorivaWearType wear, CancellationToken ct)
    {
        var hairData = _skinDatabase?.GetMetadata(hair);
        var wearData = _skinDatabase?.GetMetadata(wear);
        MenuTexts.SetIcon(HairImage, hairData?.Icon);
        MenuTexts.SetIcon(WearImage, wearData?.Icon);
        MenuTexts.Set(HatText, hairData?.Name);
        MenuTexts.Set(WearText, wearData?.Name);
        await FadeIn(ct);
        var accept = AcceptButton ?? throw new InvalidOperationException($"The fitting confirmation on '{Name}' has no accept button.");
        // Links the view's destruction to the caller's token, so the wait also ends when the view
        // goes away under it.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, DestroyCancellationToken);
        var pressed = App.Utilities.Extensions.PointerDownTrigger.On(accept.GameObject).OnPointerDownAsObservable.Select(static _ => Unit.Default);
        // A press made while the button is not interactable is dropped and the wait goes on, for
        // the pointer and OkInput alike. Cancellation comes back as a flag instead of an
        // exception, so the caller must check its own token to tell it from an accept.
        var (cancelled, _) = await Observable.Merge(pressed, ShopModalInputs.Presses(OkInput))
            .Where(accept, static (_, b) => b.Interactable)
            .FirstAsync(linked.Token)
            .SuppressCancellationThrow();
        if (cancelled)
        {
            // The caller's token may already be cancelled here, so the fade-out gets one that
            // cannot be, and nobody waits for it.
            FadeOut(CancellationToken.None).Forget();
        }
        else
        {
            await FadeOut(ct);
        }
    }

    public ValueTask FadeIn(CancellationToken ct) => ValueTask.CompletedTask;

    public ValueTask FadeOut(CancellationToken ct) => ValueTask.CompletedTask;
}
