/*
 * Builds the title screen's root menu, save-slot picker and difficulty picker in code. Each
 * builder hangs one panel under the canvas it is given and stores the panel and its controls in
 * the TitleUIManager, directly or through a view manager added to that panel. No click handlers
 * are attached here; the buttons are reachable only through those properties. Child positions are
 * offsets from the panel's centre with y growing upward, and localized labels receive a function
 * that yields the text, not a finished string. BuildSaveSlots has to run before
 * BuildDeveloperPanel, which copies the slot list manager out of the same TitleUIManager.
 */
using System.Numerics;
using App.Scenes.Title.Layout;
using App.Scenes.Title.UI;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Scenes.Title;

public sealed partial class TitleScene
{
    private static void BuildRootMenu(GameObject canvas, TitleStrings strings, TitleUIManager manager)
    {
        var root = TitleUi.Panel(canvas, "RootUIContainer", PanelCentre, new Vector2(520f, 450f));
        manager.RootUIContainer = root;
        // The five main buttons step down by 70 from y = 150 to -130; at a height of 58 that
        // leaves a gap of 12, so a taller button needs a wider step.
        var size = new Vector2(420f, 58f);
        manager.NewGameButton = TitleUi.Button(root, "NewGameButton", strings.Of("newGame"), new Vector2(0f, 150f), size);
        manager.ContinueGameButton = TitleUi.Button(root, "ContinueGameButton", strings.Of("continueGame"), new Vector2(0f, 80f), size);
        manager.OptionButton = TitleUi.Button(root, "OptionButton", strings.Of("options"), new Vector2(0f, 10f), size);
        manager.CreditButton = TitleUi.Button(root, "CreditButton", strings.Of("credits"), new Vector2(0f, -60f), size);
        manager.DiscordButton = TitleUi.Button(root, "DiscordButton", strings.Of("community"), new Vector2(0f, -130f), size);
        var overwrite = TitleUi.Button(root, "OverwriteSaveDataButton", strings.Of("overwriteSaveData"), new Vector2(0f, -195f), new Vector2(420f, 40f), 20f);
        // The overwrite entry starts hidden and stays so until something activates its GameObject
        // through the manager's property.
        overwrite.GameObject.SetActive(false);
        manager.OverwriteSaveDataButton = overwrite;
    }

    private static void BuildSaveSlots(GameObject canvas, TitleStrings strings, TitleUIManager manager)
    {
        var container = TitleUi.Panel(canvas, "SaveDataButtonsContainer", PanelCentre, new Vector2(820f, 460f));
        manager.SaveDataButtonsContainer = container;
        // Both headings fill the same rectangle, so only one may be active at a time; the manager
        // gets their GameObjects to switch between them.
        manager.NewGameSlotHeading = TitleUi.Label(container, "NewGameHeading", strings.Of("selectSlotForNewGame"), 32f, new Vector2(0f, 192f), new Vector2(760f, 50f)).GameObject;
        manager.ContinueSlotHeading = TitleUi.Label(container, "ContinueHeading", strings.Of("selectSlotToContinue"), 32f, new Vector2(0f, 192f), new Vector2(760f, 50f)).GameObject;

        var list = container.AddComponent<SaveDataListViewManager>();
        // The array length follows the game's slot limit, and the array index is the slot index,
        // so view 0 belongs to the first slot.
        var views = new SaveDataButtonView[App.Systems.GameMaster.MaxSaveDataCount];
        // Rows are 100 apart and 88 tall: slots 0, 1 and 2 sit at y = 100, 0 and -100. An index of
        // 3 would give -200, on top of the Cancel button at -190, so a higher slot limit needs a
        // new layout.
        for (var i = 0; i < views.Length; i++)
        {
            views[i] = SlotButton(container, strings, i, new Vector2(0f, 100f - (i * 100f)));
        }

        list.SaveDataViews = views;
        list.CancelButton = TitleUi.Button(container, "CancelButton", strings.Of("back"), new Vector2(0f, -190f), new Vector2(240f, 52f), 26f);
        manager.SaveDataListViewManager = list;
    }

    /// <summary>
    /// Makes one slot row that can show three faces: saved values, an empty text or a damaged text.
    /// All three are built up front over the same button, and the returned view holds a reference
    /// to each for switching.
    /// </summary>
    private static SaveDataButtonView SlotButton(GameObject parent, TitleStrings strings, int index, Vector2 position)
    {
        var size = new Vector2(740f, 88f);
        var button = TitleUi.Button(parent, $"SaveDataButton{index}", static () => null, position, size);
        var go = button.GameObject;
        var view = go.AddComponent<SaveDataButtonView>();
        view.OwnButton = button;

        // The value texts share one parent, so hiding it hides them together, including the fixed
        // "OD" unit, which the view has no reference to.
        var values = UILayout.Fill(go, "Values");
        view.UserNameText = TitleUi.Text(values, "UserName", null, 28f, new Vector2(-150f, 18f), new Vector2(400f, 40f), TextAlignment.MiddleLeft);
        view.ChapterText = TitleUi.Text(values, "Chapter", null, 22f, new Vector2(-150f, -22f), new Vector2(400f, 32f), TextAlignment.MiddleLeft, TitleUi.DimTextColor);
        view.OdoText = TitleUi.Text(values, "Odo", null, 26f, new Vector2(200f, 18f), new Vector2(220f, 40f), TextAlignment.MiddleRight);
        TitleUi.Text(values, "OdoUnit", "OD", 20f, new Vector2(335f, 16f), new Vector2(44f, 40f), TextAlignment.MiddleLeft, TitleUi.AccentColor);
        view.ElapsedTimeText = TitleUi.Text(values, "ElapsedTime", null, 22f, new Vector2(207f, -22f), new Vector2(300f, 32f), TextAlignment.MiddleRight, TitleUi.DimTextColor);
        view.ValueTextGameObject = values;

        view.EmptyTextGameObject = TitleUi.Label(go, "Empty", strings.Of("emptySlot"), 28f, Vector2.Zero, size, TextAlignment.MiddleCenter, TitleUi.DimTextColor).GameObject;
        // The damaged text calls the empty-slot source each time it is evaluated and appends a
        // mark, so it needs no string of its own and keeps the same wording.
        var empty = strings.Of("emptySlot");
        view.DamagedTextGameObject = TitleUi.Label(go, "Damaged", () => $"{empty()} (!)", 28f, Vector2.Zero, size, TextAlignment.MiddleCenter, new Color(1f, 0.55f, 0.5f)).GameObject;
        // Collected only after every text of the row exists, inactive ones included; a text added
        // below this line would be missing from Labels. The look component must already be on the
        // object that TitleUi.Button returned.
        go.GetComponent<TitleSelectableLook>()!.Labels = [.. go.GetComponentsInChildren<Text>(includeInactive: true)];
        // Runs last because the view's text objects must be assigned before it is switched; a new
        // row thus starts out as an empty slot.
        view.ToggleDisplayToEmpty(true);
        return view;
    }

    private static void BuildDifficulty(GameObject canvas, TitleStrings strings, TitleUIManager manager)
    {
        var container = TitleUi.Panel(canvas, "DifficultyButtonsContainer", PanelCentre, new Vector2(560f, 440f));
        manager.DifficultyButtonsContainer = container;
        TitleUi.Label(container, "Heading", strings.Of("selectDifficulty"), 32f, new Vector2(0f, 170f), new Vector2(520f, 50f));
        var difficulty = container.AddComponent<SelectDifficultyViewManager>();
        var size = new Vector2(420f, 64f);
        difficulty.EasyButton = TitleUi.Button(container, "EasyButton", strings.Of("difficultyEasy"), new Vector2(0f, 80f), size);
        difficulty.NormalButton = TitleUi.Button(container, "NormalButton", strings.Of("difficultyNormal"), new Vector2(0f, 0f), size);
        difficulty.HardButton = TitleUi.Button(container, "HardButton", strings.Of("difficultyHard"), new Vector2(0f, -80f), size);
        // This panel has no back button; the hint text is its only sign of how to leave.
        TitleUi.Label(container, "Hint", strings.CancelHint(), 20f, new Vector2(0f, -180f), new Vector2(520f, 30f), TextAlignment.MiddleCenter, TitleUi.DimTextColor);
        manager.SelectDifficultyViewManager = difficulty;
    }
}
