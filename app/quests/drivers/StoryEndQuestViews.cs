/*
 * Builds in code the dialog templates that chapters 25 and 26 ask with at their end. Load reads
 * the text collection and the shared menu strings, then hands both to the private constructor,
 * which fills every template property once. The two-button questions go through Question, which
 * lays out the panel and lets the caller's delegate attach the buttons to the view component; the
 * saved notice has a single button and is built inline.
 */
using System.Numerics;
using App.Localizations;
using App.Systems.SaveData.ModalViews;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Assets;
using Platform.Engine;

namespace App.Quests;

/// <summary>
/// The questions the last two quests ask in place, over the black screen: chapter 25's save and go-on questions, and
/// chapter 26's save question, its leave-without-saving question and the saved notice.
/// </summary>
public sealed class StoryEndQuestViews
{
    public const string TextsAddress = "localization/quests/StoryEndQuestTexts";

    /// <summary>
    /// Shared by all the buttons here. Question sets its pair 330 apart (-165 to 165), so a width
    /// of 280 leaves a gap of 50, and a width above 330 would make them overlap.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(280f, 60f);

    private StoryEndQuestViews(LocalizeStringCollection texts, MenuDialogStrings dialog)
    {
        // The table is looked up at once, so a missing name fails during Load, while the returned
        // function reads the string for the current locale each time it is called.
        Func<string?> Of(string name)
        {
            var table = texts[name];
            return () => table.GetCurrentLocaleString();
        }

        Ep25SaveModalView = Question<SaveModalView>("Ep25SaveModalView", Of("ep25SaveQuestion"), dialog.Of("save"), dialog.Of("dontSave"), static (v, a, c) => (v.AcceptButton, v.CancelButton) = (a, c));
        Ep25ContinueQuestConfirmModalView = Question<ConfirmPlayerModalView>("Ep25ContinueQuestConfirmModalView", Of("ep25ContinueQuestion"), Of("ep25GoOn"), Of("ep25BackToSquare"), static (v, a, c) => (v.AcceptButton, v.CancelButton) = (a, c));
        Ep26SaveModalView = Question<SaveModalView>("Ep26SaveModalView", Of("ep26SaveQuestion"), dialog.Of("save"), dialog.Of("dontSave"), static (v, a, c) => (v.AcceptButton, v.CancelButton) = (a, c));
        Ep26ConfirmExitSaveModalView = Question<ConfirmExitSaveModalView>("Ep26ConfirmExitSaveModalView", Of("ep26LeaveWithoutSaving"), dialog.Of("yes"), dialog.Of("no"), static (v, a, c) => (v.AcceptButton, v.CancelButton) = (a, c));
        Ep26CompleteSaveDialogueView = GameObjectTemplate.FromBuilder("Ep26CompleteSaveDialogueView", root =>
        {
            var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(600f, 260f));
            ModalUi.Message(panel, "Message", Of("ep26Saved"), 30f, new Vector2(0f, 40f), new Vector2(540f, 80f));
            root.AddComponent<CompleteSaveDialogueView>().OkButton = ModalUi.Button(panel, "OkButton", dialog.Of("ok"), new Vector2(0f, -70f), ButtonSize);
        });
    }

    public GameObjectTemplate Ep25SaveModalView { get; }

    public GameObjectTemplate Ep25ContinueQuestConfirmModalView { get; }

    public GameObjectTemplate Ep26SaveModalView { get; }

    public GameObjectTemplate Ep26ConfirmExitSaveModalView { get; }

    public GameObjectTemplate Ep26CompleteSaveDialogueView { get; }

    /// <exception cref="AssetNotFoundException">A text asset is missing.</exception>
    /// <exception cref="KeyNotFoundException">A text is missing from it.</exception>
    public static StoryEndQuestViews Load(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // Must come before the load below, which needs this JSON type information to read the
        // collection.
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        // The handle is released on return, by which time the constructor has looked up every
        // table; the text functions hold on to those tables, not to the handle.
        using var texts = assets.Load<LocalizeStringCollection>(TextsAddress);
        return new StoryEndQuestViews(texts.Asset, MenuDialogStrings.Load(assets));
    }

    /// <summary>
    /// T is only known to be a component, so its button properties are out of reach here and
    /// setButtons assigns them, accept first, then cancel.
    /// </summary>
    private static GameObjectTemplate Question<T>(string name, Func<string?> message, Func<string?> accept, Func<string?> cancel, Action<T, Platform.UI.Button, Platform.UI.Button> setButtons)
        where T : Platform.Engine.Component, new()
        => GameObjectTemplate.FromBuilder(name, root =>
        {
            var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(760f, 320f));
            ModalUi.Message(panel, "Message", message, 30f, new Vector2(0f, 55f), new Vector2(690f, 130f));
            var view = root.AddComponent<T>();
            setButtons(view, ModalUi.Button(panel, "AcceptButton", accept, new Vector2(-165f, -95f), ButtonSize), ModalUi.Button(panel, "CancelButton", cancel, new Vector2(165f, -95f), ButtonSize));
        });
}
