using App.Dungeons;
using System.Numerics;
using App.Localizations;
using App.Players;
using App.Quests;
using App.Systems;
using App.Systems.InGameMessageLogs;
using App.Systems.Options;
using App.Systems.Pause;
using App.UI.Menus;
using App.UI.Modals;
using App.Utilities;
using Platform.Engine;
using Platform.Reactive;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;
using R3;
using Tolvane.Kirunes;

namespace App.Tests.UI.Pause;

/// <summary>
/// The pause menu with its laid-out main page on a headless modal, over the real pause state, player states and retire
/// manager; the pages it opens are stand-ins that take the pause layer and say what they were asked.
/// </summary>
internal sealed class PauseMenuRig : IDisposable
{
    private readonly TaskMessageBroker _broker = new();
    private readonly MessageBroker _dialogue = new();

    public PauseMenuRig(Func<DungeonType>? dungeonType = null)
    {
        Game = new ModalScene();
        var host = Game.Host;
        // The locale is set before the strings are loaded and the views are built, so all of them
        // start out in English.
        host.Run(() => GameMaster.Instance.ChangeLocaleTo(LocaleType.English));
        Pause = new PauseController(ModalTestKit.MenuInput(host.Engine), host.Engine.Console);
        States = new PlayerStateManager(Game.Modal, Pause);
        var player = host.Run(() => new GameObject("Player").AddComponent<PlayerCore>());
        Store = new InGameMessageLogStore(player.PlayerNameDialogueStringProcessor, _broker, _dialogue);
        // Without a function the shorter overload is called, which leaves the dungeon type to
        // RetireManager. Either way the rig starts inside a dungeon.
        if (dungeonType is null)
        {
            Retire.OnEnterDungeon(Dungeon);
        }
        else
        {
            Retire.OnEnterDungeon(Dungeon, dungeonType);
        }
        Strings = host.Run(() => MenuDialogStrings.Load(host.Engine.Assets, PauseModalLayout.Address));
        Pages = new StandInPages();
        // Built last, since it takes nearly everything above. The same Pages object serves as all
        // four menus, so Opened holds their openings in one common order.
        Controller = new PauseModalController(
            Pause,
            Game.Modal,
            Pages,
            Pages,
            Pages,
            new(PauseModalLayout.MainView(Strings)),
            States,
            Quests,
            Pages,
            new(host.Run(() => ExitDungeonModalView.Template(host.Engine.Assets))),
            Store,
            Retire);
    }

    public ModalScene Game { get; }

    public PauseController Pause { get; }

    public PlayerStateManager States { get; }

    public InGameMessageLogStore Store { get; }

    public RetireManager Retire { get; } = new();

    public StandInDungeon Dungeon { get; } = new();

    public StandInQuests Quests { get; } = new();

    public StandInPages Pages { get; }

    public MenuDialogStrings Strings { get; }

    public PauseModalController Controller { get; }

    public PlayerModalViewController Layer => Game.Modal.PauseViewController;

    /// <summary>The shown main page, or none.</summary>
    public PauseModalView? MainPage => Layer.UICanvas!.GetComponentsInChildren<PauseModalView>(includeInactive: false).SingleOrDefault();

    /// <summary>
    /// The leave question is looked up on the dialogue canvas, not on the UI canvas of the main
    /// page, and is null while none is active. SingleOrDefault throws if two are active at once.
    /// </summary>
    public ExitDungeonModalView? ExitDialogue => Layer.DialogueCanvas!.GetComponentsInChildren<ExitDungeonModalView>(includeInactive: false).SingleOrDefault();

    /// <summary>
    /// Pauses as the game would and then runs two frames, so that the controller can react and
    /// bring up the main page before a test looks for it.
    /// </summary>
    public void Open()
    {
        Game.Host.Run(Pause.Pause);
        Game.Host.Step(2);
    }

    public void Press(string button) => Game.Press(MainPage ?? throw new InvalidOperationException("No main page is shown."), button);

    /// <summary>
    /// Answers the leave question with a mouse click. The button comes from the view's own
    /// properties, so unlike Press this does not depend on object names.
    /// </summary>
    public void PressOnExit(bool accept)
    {
        var dialogue = ExitDialogue ?? throw new InvalidOperationException("No leave question is shown.");
        var button = (accept ? dialogue.AcceptButton : dialogue.CancelButton)!;
        App.Tests.Core.UiPointer.Press(Game.Host, Game.Camera, button.GetComponentInParent<Canvas>()!, button);
    }

    /// <summary>The names of the active buttons of the shown main page.</summary>
    public string[] ShownButtons()
        => MainPage!.GetComponentsInChildren<Button>(includeInactive: false).Select(static b => b.GameObject.Name).ToArray();

    /// <summary>
    /// Also checks that the three canvases exclude each other: Single throws when none or more than
    /// one of them is active.
    /// </summary>
    public string? ShownCanvas()
    {
        var page = MainPage!;
        return new[] { page.CommonCanvasObject, page.QuestCanvasObject, page.DungeonCanvasObject }.Single(static c => c!.ActiveSelf)!.Name;
    }

    /// <summary>
    /// The controller goes first because it uses the others, the store goes before the brokers it
    /// was given, and the scene goes last because its host carries the engine they were built on.
    /// </summary>
    public void Dispose()
    {
        Controller.Dispose();
        Store.Dispose();
        Retire.Dispose();
        States.Dispose();
        Pause.Dispose();
        _dialogue.Dispose();
        _broker.Dispose();
        Game.Dispose();
    }
}

internal sealed class StandInDungeon : IRetireable
{
    private readonly ReactiveProperty<bool> _canRetire = new(true);

    public ReadOnlyReactiveProperty<bool> CanRetire => _canRetire;

    public int Retires { get; private set; }

    /// <summary>
    /// Lets a test change the permission while the menu is open; the controller sees it through the
    /// reactive CanRetire, which starts as true.
    /// </summary>
    public void SetCanRetire(bool value) => _canRetire.Value = value;

    public ValueTask Retire()
    {
        Retires++;
        return ValueTask.CompletedTask;
    }
}

/// <summary>
/// Both flags derive from the one property, so assigning a quest turns them on together and null
/// turns them off.
/// </summary>
internal sealed class StandInQuests : IQuestOrderManager
{
    public bool IsInQuestProgress => OrderingQuestMasterData is not null;

    public bool IsOrderingQuest => OrderingQuestMasterData is not null;

    public QuestMasterData? OrderingQuestMasterData { get; set; }

    public static QuestMasterData Quest(string title) => new(3, Large(title), Large("Clear the old mine of its beasts."), [Large("1,500 OD")]);

    /// <summary>
    /// Repeats the text in all eight entries, so the result reads the same whichever entry is
    /// looked up.
    /// </summary>
    private static LocalizeLargeStringTable Large(string text) => new(text, text, text, text, text, text, text, text);
}

/// <summary>
/// Every page the pause menu opens: each takes a session on the layer it is given (so it fails if the main page still
/// holds it), records what it was asked, and ends when told to or with the cancellation error when the pause ends.
/// </summary>
internal sealed class StandInPages : IPauseSettingsMenu, IPausePlayerParametersMenu, IPauseInventoryMenu, IPauseItemListMenu
{
    /// <summary>
    /// Completes the page opened last. It is null before the first opening and after End; after a
    /// cancellation it keeps the finished source, on which End has no effect.
    /// </summary>
    private TaskCompletionSource<PauseModalState>? _end;

    public List<string> Opened { get; } = new();

    /// <summary>
    /// Null until the settings page is first asked for. It is recorded before Run, so it is set
    /// even if that opening fails.
    /// </summary>
    public bool? LastAllowSave { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>The next page to open throws this instead.</summary>
    public Exception? Failure { get; set; }

    /// <summary>
    /// The field is cleared before the source is completed, because completion can run the waiting
    /// code at once, and that code may open another page and store a new source. The result matters
    /// for the settings page alone; the others discard it. With no page open the call does nothing.
    /// </summary>
    public void End(PauseModalState settingsResult = PauseModalState.MainMenu)
    {
        var end = _end;
        _end = null;
        end?.TrySetResult(settingsResult);
    }

    public async ValueTask<PauseModalState> SettingsModalTask(PlayerModalViewController viewController, CancellationToken ct, bool allowSave, bool allowGotoTitle, Transform? positionOverride, SettingsModalState initialState)
    {
        LastAllowSave = allowSave;
        return await Run("settings", viewController, ct);
    }

    public async ValueTask WaitOnClickBackButton(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride) => await Run("parameters", viewController, ct);

    public async ValueTask StartModalTask(PlayerModalViewController viewController, CancellationToken ct) => await Run("inventory", viewController, ct);

    public async ValueTask ShowConsumableItemsTask(PlayerModalViewController viewController, CancellationToken ct, Transform? positionOverride) => await Run("items", viewController, ct);

    /// <summary>
    /// The common course of all four pages: record the opening, fail if told to, hold a session on
    /// the layer, then wait for End or for cancellation.
    /// </summary>
    private async Task<PauseModalState> Run(string page, PlayerModalViewController layer, CancellationToken ct)
    {
        Opened.Add(page);
        if (Failure is { } failure)
        {
            // Reset before the throw, so one opening fails and the next works. The failed one is
            // already in Opened, but it has taken no session and IsOpen stays false.
            Failure = null;
            throw failure;
        }

        var session = layer.BeginSession().Build();
        var end = new TaskCompletionSource<PauseModalState>();
        _end = end;
        // The callback uses the local source, so it cancels this page whatever _end holds by then.
        // If the token is already cancelled it runs right here, and the await below ends at once.
        using var cancel = ct.Register(() => end.TrySetCanceled(ct));
        IsOpen = true;
        try
        {
            return await end.Task;
        }
        catch (OperationCanceledException)
        {
            // As a page with a closing animation: its session stays a frame after the pause ended.
            await Frame.Next(FramePhase.Update, CancellationToken.None);
            // Rethrown so that the caller sees the cancellation and not a result.
            throw;
        }
        finally
        {
            // Runs for both endings, and the session goes first: once IsOpen is false, the layer
            // has been released.
            session.Dispose();
            IsOpen = false;
        }
    }
}
