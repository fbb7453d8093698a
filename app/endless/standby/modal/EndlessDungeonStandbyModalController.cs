using App.Localizations.UIStrings;
using App.UI.Modals;
using App.Utilities;
using Platform.Engine;
using Platform.Input;

namespace App.EndlessDungeon.Standbys;

/// <summary>
/// Opens the standby window as a session of the modal's common layer, in front of the player, and runs it to the
/// end of the standby. The cursor stays free while it is open, so the mouse points at its pages; the session and the
/// window go when it ends, however it ends.
/// </summary>
public sealed class EndlessDungeonStandbyModalController : IEndlessDungeonStandbyModal
{
    private readonly PlayerModal _modal;
    private readonly ModalViewTemplate<EndlessDungeonStandbyRootView> _container;
    private readonly EndlessDungeonLocalizeStringData _stringData;
    private readonly CursorCapture? _cursor;

    public EndlessDungeonStandbyModalController(PlayerModal modal, ModalViewTemplate<EndlessDungeonStandbyRootView> container, UILocalizeStringDataBase stringDataBase, CursorCapture? cursor = null)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(stringDataBase);
        _modal = modal;
        _container = container;
        _stringData = stringDataBase.EndlessDungeons;
        _cursor = cursor;
    }

    /// <summary>The window open now, for the checks and the flows; none while it is closed.</summary>
    public EndlessDungeonStandbyRootView? OpenView { get; private set; }

    public async ValueTask<TinyUnit> StartModalTask(EndlessDungeonMaster endlessDungeonMaster, CancellationToken ct, Transform? positionOverride, StandbyModalState initialState)
    {
        ArgumentNullException.ThrowIfNull(endlessDungeonMaster);
        ct.ThrowIfCancellationRequested();
        using var cursor = _cursor?.HoldFree();
        using var session = _modal.CommonViewController.BeginSession(positionOverride, skipInteract: false)
            .AddUI<EndlessDungeonStandbyRootView>(_container.Template, out var handle)
            .Build();
        handle.Show();
        OpenView = handle.ModalView;
        try
        {
            await handle.ModalView.StartUIProcess(endlessDungeonMaster, initialState, _stringData, ct);
        }
        finally
        {
            OpenView = null;
        }

        return TinyUnit.Default;
    }
}
