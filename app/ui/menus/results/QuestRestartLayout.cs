using System.Numerics;
using App.Systems.SaveData.ModalViews;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Audio;
using Platform.Engine;

namespace App.UI;

/// <summary>The templates of the retry question after a death and of the notice of a save that failed.</summary>
public static class QuestRestartLayout
{
    private static readonly Vector2 ButtonSize = new(400f, 60f);

    /// <summary>A heading, the question, the retry button (its label set when it asks) and the give-up button, with the jingle's source.</summary>
    public static GameObjectTemplate RestartView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder(nameof(QuestRestartPlayerModalView), root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(760f, 340f), strings.Of("fallenHeading"));
        ModalUi.Message(panel, "Message", strings.Of("retryQuestion"), 28f, new Vector2(0f, 40f), new Vector2(680f, 80f));
        var view = root.AddComponent<QuestRestartPlayerModalView>();
        view.AcceptButton = ModalUi.TextButton(panel, "AcceptButton", new Vector2(0f, -45f), ButtonSize);
        view.AcceptButtonText = view.AcceptButton.GetComponentInChildren<Platform.UI.Text>(includeInactive: true);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", strings.Of("giveUp"), new Vector2(0f, -120f), ButtonSize);
        var jingle = root.AddComponent<AudioSource>();
        jingle.Use3DPositioning = false;
        view.JingleSource = jingle;
    });

    /// <summary>Tells that the save failed and that play goes on, until OK.</summary>
    public static GameObjectTemplate SaveFailedView(MenuDialogStrings strings) => GameObjectTemplate.FromBuilder("SaveFailedDialogueView", root =>
    {
        ArgumentNullException.ThrowIfNull(strings);
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(680f, 280f));
        ModalUi.Message(panel, "Message", strings.Of("saveFailed"), 28f, new Vector2(0f, 45f), new Vector2(620f, 110f));
        root.AddComponent<CompleteSaveDialogueView>().OkButton = ModalUi.Button(panel, "OkButton", strings.Of("ok"), new Vector2(0f, -80f), new Vector2(240f, 56f));
    });
}
