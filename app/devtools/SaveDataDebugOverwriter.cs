using Platform.Engine;
using Platform.UI;
using R3;

namespace App.DevTools;

/// <summary>The title's developer panel for overwriting save data; so far it only opens and closes.</summary>
public sealed class SaveDataDebugOverwriter : Behaviour
{
    public Button? CloseButton { get; set; }

    /// <summary>Runs the panel until its close button is pressed.</summary>
    public async ValueTask WaitClose()
    {
        var close = CloseButton ?? throw new InvalidOperationException($"The developer panel on '{GameObject.Name}' has no close button.");
        await close.OnClick.FirstAsync(DestroyCancellationToken);
    }
}
