/*
 * Drives the outfit fitting modal from button presses to the picker's state. Each test opens the
 * modal through Open, which leaves its task pending, then presses buttons on the live view or
 * dialogue and checks three things: the view's selection, the preview values and the recorded
 * setting. The task's end state tells how the fitting was left: completed after accept or Escape,
 * cancelled after its token fires.
 */
using App.NorivaSkins;
using App.Shops.ModalViews;
using App.Tailor.ModalViews;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Input;

namespace App.Tests.Shops;

public sealed class TailorModalTests : IDisposable
{
    private readonly ShopModalRig _rig = new();
    private readonly TailorModalController _controller;

    public TailorModalTests()
    {
        var strings = MenuDialogStrings.Load(_rig.Host.Engine.Assets, ShopModalLayout.TextsAddress);
        _controller = new TailorModalController(_rig.Modal,
            new ModalViewTemplate<TailorModalView>(TailorModalLayout.TailorModalView(strings)),
            new ModalViewTemplate<ConfirmKisekaeDialogueView>(TailorModalLayout.ConfirmKisekaeDialogueView(strings)),
            _rig.Input, _rig.Strings, _rig.Rig.Skins);
        // One hair and three outfits: the hair tab covers wrapping in a list of one, and the
        // outfit tab has a real first and last entry.
        Picker.SetSetting(new NorivaSkinSettingInfo(NorivaHairType.Default, NorivaWearType.Normal, [NorivaHairType.Default], [NorivaWearType.Normal, NorivaWearType.OdoSmith, NorivaWearType.LapinCheri]));
    }

    private NorivaSkinPicker Picker => _rig.Rig.Picker;

    /// <summary>
    /// Looked up again on each access. Inactive objects are included so that the view is also found
    /// while hidden, and Single fails if there is no view or more than one.
    /// </summary>
    private TailorModalView View => _rig.Modal.CommonViewController.GetComponentsInChildren<TailorModalView>(includeInactive: true).Single();

    private ConfirmKisekaeDialogueView Dialogue => _rig.Modal.CommonViewController.GetComponentsInChildren<ConfirmKisekaeDialogueView>(includeInactive: true).Single();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Browsing_wraps_in_each_tab_the_preview_follows_and_B_leaves_with_nothing_recorded()
    {
        var fitting = Open();
        Assert.True(Picker.IsPreview.CurrentValue);
        _rig.Press(View.NextItemButton!);
        // With a single hair owned, the step after index 0 wraps to index 0 again.
        Assert.Equal(0, View.SelectingHairIndex);

        _rig.Press(View.SelectWearTabButton!);
        // Steps back from Normal at index 0 to LapinCheri at index 2; the next press wraps forward
        // to 0.
        _rig.Press(View.PrevItemButton!);
        Assert.Equal(NorivaWearType.LapinCheri, View.SelectingWear);
        Assert.Equal(NorivaWearType.LapinCheri, Picker.PreviewWear.CurrentValue);
        _rig.Press(View.NextItemButton!);
        Assert.Equal(NorivaWearType.Normal, View.SelectingWear);
        Assert.Equal(_rig.Rig.Skins.GetMetadata(NorivaWearType.Normal)!.Name, View.ItemNameText!.Content);

        _rig.Tap(Key.Escape);
        // Backing out is a normal end, not a cancellation: the task completes, the preview is
        // switched off and the recorded skin is untouched.
        Assert.True(fitting.IsCompletedSuccessfully);
        Assert.False(Picker.IsPreview.CurrentValue);
        Assert.Equal((NorivaHairType.Default, NorivaWearType.Normal), (Picker.RecodedSetting.Hair, Picker.RecodedSetting.Wear));
        Assert.False(_rig.Modal.CommonViewController.IsSessionOpen);
    }

    [Fact]
    public void The_dialogue_s_cancel_goes_back_to_the_hair_tab_and_its_accept_wears_the_pair_with_the_lists_kept()
    {
        var lists = Picker.RecodedSetting.UnlockedWear;
        var fitting = Open();
        _rig.Press(View.SelectWearTabButton!);
        _rig.Press(View.NextItemButton!);
        _rig.Press(View.AcceptButton!);
        Assert.Equal(_rig.Rig.Skins.GetMetadata(NorivaWearType.OdoSmith)!.Name, Dialogue.WearText!.Content);
        _rig.Press(Dialogue.CancelButton!);
        // Cancelling the dialogue returns to the fitting, so the task is still pending. The tab
        // goes back to hair while the chosen outfit stays selected, which is why accepting from
        // the hair tab below still records OdoSmith.
        Assert.False(fitting.IsCompleted);
        Assert.True(View.IsHairTab);
        Assert.Equal(NorivaWearType.OdoSmith, View.SelectingWear);

        _rig.Press(View.AcceptButton!);
        _rig.Press(Dialogue.AcceptButton!);
        Assert.True(fitting.IsCompletedSuccessfully);
        Assert.Equal((NorivaHairType.Default, NorivaWearType.OdoSmith), (Picker.RecodedSetting.Hair, Picker.RecodedSetting.Wear));
        Assert.Same(lists, Picker.RecodedSetting.UnlockedWear);
        Assert.False(Picker.IsPreview.CurrentValue);
    }

    [Fact]
    public void A_worn_skin_she_does_not_own_starts_the_view_on_the_defaults()
    {
        // Replaces the constructor's setting with one whose worn skin is in neither list. The
        // picker keeps such a skin, so it is the modal that falls back to the defaults, for its
        // selection and for the preview.
        Picker.SetSetting(new NorivaSkinSettingInfo(NorivaHairType.Bunny, NorivaWearType.LapinCheri, [NorivaHairType.Default], [NorivaWearType.Normal]));
        var fitting = Open();
        Assert.Equal((NorivaHairType.Default, NorivaWearType.Normal), (View.SelectingHair, View.SelectingWear));
        Assert.Equal((NorivaHairType.Default, NorivaWearType.Normal), (Picker.PreviewHair.CurrentValue, Picker.PreviewWear.CurrentValue));
        Assert.False(fitting.IsCompleted);
    }

    /// <summary>
    /// The token fires once while browsing and once with the confirm dialogue open; both must close
    /// the session and end the preview.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancelled_fitting_records_nothing_and_ends_the_preview(bool inDialogue)
    {
        using var cts = new CancellationTokenSource();
        var fitting = Open(cts.Token);
        _rig.Press(View.SelectWearTabButton!);
        _rig.Press(View.NextItemButton!);
        if (inDialogue)
        {
            _rig.Press(View.AcceptButton!);
        }

        _rig.Host.Run(cts.Cancel);
        // Gives the cancelled modal a few steps to unwind before its task and session are checked.
        _rig.Host.Step(3);
        Assert.True(fitting.IsCanceled);
        Assert.Equal(NorivaWearType.Normal, Picker.RecodedSetting.Wear);
        Assert.False(Picker.IsPreview.CurrentValue);
        Assert.False(_rig.Modal.CommonViewController.IsSessionOpen);
    }

    /// <summary>
    /// Starts the fitting and returns its task without waiting for it, since it ends only once the
    /// player leaves. AsTask allows the tests to check the state repeatedly, and the two steps let
    /// the modal open before the first press.
    /// </summary>
    private Task<App.Utilities.TinyUnit> Open(CancellationToken ct = default)
    {
        var task = _rig.Host.Run(() => _controller.KisekaeModalTask(Picker, ct, null, TailorModalState.Customizing).AsTask());
        _rig.Host.Step(2);
        return task;
    }
}
