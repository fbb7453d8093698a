/*
 * Builds the object templates of the three save views in code. Each method follows the same steps:
 * a panel under the view root, texts looked up by key in SettingsModalStrings, and the view
 * component on the root with its buttons assigned. Those properties are how other code reaches the
 * controls; SaveModalController, for one, reads OkButton that way.
 */
using System.Numerics;
using App.Systems.Options.Views;
using App.UI.Modals;
using Platform.Engine;

namespace App.Systems.SaveData.ModalViews;

/// <summary>The templates of the in-game save question, its completion dialogue and the leave-without-saving question.</summary>
public static class SaveModalLayout
{
    /// <summary>
    /// Shared by all the buttons here, so the x offsets of a pair must differ by more than 240:
    /// -150 and 150 are 300 apart and leave a gap of 60.
    /// </summary>
    private static readonly Vector2 Button = new(240f, 56f);

    public static GameObjectTemplate SaveView(SettingsModalStrings strings) => GameObjectTemplate.FromBuilder(nameof(SaveModalView), root =>
    {
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(760f, 380f), strings.Of("saveConfirm"));
        var view = root.AddComponent<SaveModalView>();
        // The two messages are 70 high and 70 apart (60 and -10), so they meet without
        // overlapping; a taller one needs new offsets.
        view.OldSaveDataInfoText = ModalUi.Message(panel, "OldSaveDataInfoText", strings.Of("saveOverwrite"), 26f, new Vector2(0f, 60f), new Vector2(680f, 70f));
        view.NewSaveDataInfoText = ModalUi.Message(panel, "NewSaveDataInfoText", strings.Of("saveProgress"), 26f, new Vector2(0f, -10f), new Vector2(680f, 70f));
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("save"), new Vector2(-150f, -120f), Button);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("cancel"), new Vector2(150f, -120f), Button);
    });

    public static GameObjectTemplate CompleteSaveDialogue(SettingsModalStrings strings) => GameObjectTemplate.FromBuilder(nameof(CompleteSaveDialogueView), root =>
    {
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(600f, 260f));
        ModalUi.Message(panel, "Message", strings.Of("saveComplete"), 30f, new Vector2(0f, 40f), new Vector2(540f, 80f));
        // Must be assigned: SaveModalController.CompleteViewTask throws InvalidOperationException
        // when OkButton is null.
        root.AddComponent<CompleteSaveDialogueView>().OkButton = ModalUi.Button(panel, "OkButton", strings.Of("ok"), new Vector2(0f, -70f), Button);
    });

    public static GameObjectTemplate ConfirmExitSaveView(SettingsModalStrings strings) => GameObjectTemplate.FromBuilder(nameof(ConfirmExitSaveModalView), root =>
    {
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(640f, 280f));
        ModalUi.Message(panel, "Message", strings.Of("exitWithoutSaving"), 30f, new Vector2(0f, 50f), new Vector2(580f, 80f));
        var view = root.AddComponent<ConfirmExitSaveModalView>();
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", strings.Of("yes"), new Vector2(-140f, -70f), Button);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("no"), new Vector2(140f, -70f), Button);
    });
}
