using System.Numerics;
using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Injection;
using Platform.Input;
using Platform.Tasks;
using Platform.UI;

namespace App.DevTools;

/// <summary>
/// How the modal framework is used, for developers: a press of 0 (top row) opens one session with two panels and a
/// confirmation dialogue, and walks through them: panel A asks, panel B asks again and its accept is confirmed, then
/// the session closes. A press while a session is open starts a second one, which the framework refuses on its own.
/// </summary>
public sealed class SamplePlayerModalController : Behaviour
{
    public const string MessageA = "Sample dialogue?";
    public const string MessageB = "Another Message!";
    public const string DialogueMessage = "Really accept?";

    private PlayerModal? _playerModal;

    public GameObjectTemplate? SamplePlayerModalView { get; set; }

    public GameObjectTemplate? SamplePlayerModalViewB { get; set; }

    public GameObjectTemplate? SamplePlayerDialogueView { get; set; }

    /// <summary>How many sessions have closed.</summary>
    public int ClosedSessions { get; private set; }

    [Inject]
    public void Contract(PlayerModal playerModal) => _playerModal = playerModal ?? throw new ArgumentNullException(nameof(playerModal));

    /// <summary>Runs one whole session; the session is closed however it ends.</summary>
    public async ValueTask SamplePlayerModalTask()
    {
        var layer = _playerModal!.CommonViewController;
        using (var session = layer.BeginSession()
            .AddUI<SamplePlayerModalView>(Require(SamplePlayerModalView), out var handleA)
            .AddUI<SamplePlayerModalViewB>(Require(SamplePlayerModalViewB), out var handleB)
            .AddDialogue<SamplePlayerDialogueView>(Require(SamplePlayerDialogueView), out var dialogue)
            .Build())
        {
            var page = SamplePage.A;
            while (page != SamplePage.End)
            {
                page = page switch
                {
                    SamplePage.A => await SampleModalTaskA(handleA) ? SamplePage.B : SamplePage.End,
                    _ => await SampleModalTaskB(handleB, dialogue, layer) ? SamplePage.End : SamplePage.A,
                };
            }
        }

        ClosedSessions++;
    }

    /// <summary>True for accept.</summary>
    public async ValueTask<bool> SampleModalTaskA(PlayerModalUIHandle<SamplePlayerModalView> handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        var view = handle.ModalView;
        view.Message.Content = MessageA;
        handle.Show();
        var accepted = await FirstOf(view.AcceptButton, view.CancelButton, null);
        handle.Dispose();
        return accepted;
    }

    /// <summary>True for an accept confirmed in the dialogue, false for cancel; presses while the dialogue is open do not count.</summary>
    public async ValueTask<bool> SampleModalTaskB(PlayerModalUIHandle<SamplePlayerModalViewB> handle, PlayerModalDialogueHandle<SamplePlayerDialogueView> dialogue, PlayerModalViewController layer)
    {
        ArgumentNullException.ThrowIfNull(handle);
        ArgumentNullException.ThrowIfNull(dialogue);
        ArgumentNullException.ThrowIfNull(layer);
        var view = handle.ModalView;
        view.Message.Content = MessageB;
        handle.Show();
        bool result;
        while (true)
        {
            if (!await FirstOf(view.AcceptButton, view.CancelButton, () => !layer.IsDialogueOpen))
            {
                result = false;
                break;
            }

            if (await SampleDialogueTask(dialogue))
            {
                result = true;
                break;
            }
        }

        handle.Dispose();
        return result;
    }

    /// <summary>True for yes.</summary>
    public async ValueTask<bool> SampleDialogueTask(PlayerModalDialogueHandle<SamplePlayerDialogueView> dialogue)
    {
        ArgumentNullException.ThrowIfNull(dialogue);
        var view = dialogue.DialogueView;
        view.Message.Content = DialogueMessage;
        dialogue.Show();
        var yes = await FirstOf(view.YesButton, view.NoButton, null);
        dialogue.Dispose();
        return yes;
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Digit0))
        {
            SamplePlayerModalTask().Forget();
        }
    }

    // True when the first button's click came first; a click that the filter refuses is not counted.
    private async ValueTask<bool> FirstOf(Button first, Button second, Func<bool>? passes)
    {
        using var race = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        var clicks = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var a = R3.ObservableSubscribeExtensions.Subscribe(first.OnClick, _ =>
        {
            if (passes?.Invoke() != false)
            {
                clicks.TrySetResult(true);
            }
        });
        using var b = R3.ObservableSubscribeExtensions.Subscribe(second.OnClick, _ =>
        {
            if (passes?.Invoke() != false)
            {
                clicks.TrySetResult(false);
            }
        });
        using var stop = race.Token.Register(() => clicks.TrySetCanceled());
        return await clicks.Task;
    }

    private static GameObjectTemplate Require(GameObjectTemplate? template)
        => template ?? throw new InvalidOperationException("The sample modal has no view template set.");

    private enum SamplePage
    {
        A,
        B,
        End,
    }
}

/// <summary>Panel A of the sample: a message with accept and cancel.</summary>
public sealed class SamplePlayerModalView : Behaviour
{
    public Text Message { get; set; } = null!;

    public Button AcceptButton { get; set; } = null!;

    public Button CancelButton { get; set; } = null!;
}

/// <summary>Panel B of the sample: a message with accept and cancel.</summary>
public sealed class SamplePlayerModalViewB : Behaviour
{
    public Text Message { get; set; } = null!;

    public Button AcceptButton { get; set; } = null!;

    public Button CancelButton { get; set; } = null!;
}

/// <summary>The sample's confirmation dialogue: a message with yes and no.</summary>
public sealed class SamplePlayerDialogueView : Behaviour
{
    public Text Message { get; set; } = null!;

    public Button YesButton { get; set; } = null!;

    public Button NoButton { get; set; } = null!;
}

/// <summary>The three sample views' layouts.</summary>
public static class SampleModalLayout
{
    private static readonly Vector2 ButtonSize = new(240f, 72f);

    public static GameObjectTemplate PanelA() => GameObjectTemplate.FromBuilder(nameof(SamplePlayerModalView), static root =>
    {
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(720f, 360f), static () => "Sample A");
        var view = root.AddComponent<SamplePlayerModalView>();
        view.Message = ModalUi.Text(panel, "Message", 30f, new Vector2(0f, 50f), new Vector2(640f, 90f));
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", static () => "Accept", new Vector2(-150f, -80f), ButtonSize);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", static () => "Cancel", new Vector2(150f, -80f), ButtonSize);
    });

    public static GameObjectTemplate PanelB() => GameObjectTemplate.FromBuilder(nameof(SamplePlayerModalViewB), static root =>
    {
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(760f, 440f), static () => "Sample B");
        var view = root.AddComponent<SamplePlayerModalViewB>();
        view.Message = ModalUi.Text(panel, "Message", 30f, new Vector2(0f, 90f), new Vector2(640f, 90f));
        view.AcceptButton = ModalUi.Button(panel, "AcceptButton", static () => "Accept", new Vector2(-190f, -160f), ButtonSize);
        view.CancelButton = ModalUi.Button(panel, "CancelButton", static () => "Cancel", new Vector2(190f, -160f), ButtonSize);
    });

    public static GameObjectTemplate Dialogue() => GameObjectTemplate.FromBuilder(nameof(SamplePlayerDialogueView), static root =>
    {
        var panel = ModalUi.Panel(ModalUi.ViewRoot(root), "Panel", new Vector2(520f, 260f), static () => "Confirm");
        var view = root.AddComponent<SamplePlayerDialogueView>();
        view.Message = ModalUi.Text(panel, "Message", 30f, new Vector2(0f, 30f), new Vector2(460f, 70f));
        view.YesButton = ModalUi.Button(panel, "YesButton", static () => "Yes", new Vector2(-110f, -60f), new Vector2(180f, 64f));
        view.NoButton = ModalUi.Button(panel, "NoButton", static () => "No", new Vector2(110f, -60f), new Vector2(180f, 64f));
    });
}
