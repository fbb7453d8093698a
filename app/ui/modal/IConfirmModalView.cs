using Platform.UI;

namespace App.UI.Modals;

/// <summary>A dialog view with an accept and a cancel button; a view may have neither when nothing waits on them.</summary>
public interface IConfirmModalView
{
    Button? AcceptButton { get; }

    Button? CancelButton { get; }
}
