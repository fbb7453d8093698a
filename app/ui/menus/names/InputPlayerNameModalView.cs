using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Input;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.UI;

/// <summary>The name entry: the on-screen keyboard and a confirm button that takes a name of 1 to 12 characters.</summary>
public sealed class InputPlayerNameModalView : Behaviour
{
    public const int MaxNameLength = 12;

    public VirtualInput? Input { get; set; }

    public Button? ConfirmButton { get; set; }

    /// <summary>
    /// The name as it would be stored: the typed text without its leading and trailing spaces. A name of spaces only
    /// would leave the player nameless in every line that names her.
    /// </summary>
    public string PlayerName => Keyboard.Text.Trim(' ');

    /// <summary>True when the name has 1 to 12 characters once its outer spaces are trimmed.</summary>
    public bool IsValidForm() => PlayerName.Length is >= 1 and <= MaxNameLength;

    /// <summary>
    /// Waits for the name: the confirm button takes a press while the name is valid, and so does Enter on the physical
    /// keyboard. The button's state follows every key, starting from the text the keyboard already holds.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="ct"/> was cancelled or the view went away.</exception>
    public async ValueTask<string> WaitInput(CancellationToken ct)
    {
        var keyboard = Keyboard;
        var confirm = ConfirmButton ?? throw new InvalidOperationException($"The name entry on '{GameObject.Name}' has no confirm button.");
        keyboard.SetMaxLength(MaxNameLength);
        confirm.Interactable = IsValidForm();
        using var updates = keyboard.OnUpdate.Subscribe(this, (_, view) => view.RefreshConfirmButton());
        var confirmed = false;
        using var presses = PointerDownTrigger.On(confirm.GameObject).OnPointerDownAsObservable
            .Subscribe(this, (_, view) => confirmed |= view.CanConfirm());
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct, DestroyCancellationToken);
        await Frame.WaitUntil(() => confirmed || (Engine.Input.GetKeyDown(Key.Enter) && CanConfirm()), FramePhase.Update, linked.Token);
        return PlayerName;
    }

    private VirtualInput Keyboard => Input ?? throw new InvalidOperationException($"The name entry on '{GameObject.Name}' has no keyboard.");

    private bool CanConfirm() => ConfirmButton is { } button && button.Interactable && IsValidForm();

    private void RefreshConfirmButton()
    {
        if (ConfirmButton is { } button)
        {
            button.Interactable = IsValidForm();
        }
    }
}

/// <summary>Repeats the typed name and asks whether to keep it.</summary>
public sealed class ConfirmPlayerNameModalView : Behaviour, IConfirmModalView
{
    public Text? PlayerNameDisplayText { get; set; }

    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    public void SetPlayerName(string playerName)
    {
        if (PlayerNameDisplayText is { } text)
        {
            text.Content = playerName;
        }
    }
}
