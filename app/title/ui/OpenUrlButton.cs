using App.UI.Modals;
using Platform.Engine;
using Platform.Injection;
using Platform.Logging;
using Platform.Services;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>A button that opens a web address in the browser once the player has accepted a warning.</summary>
public sealed class OpenUrlButton : Behaviour
{
    private IUrlOpener? _urlOpener;
    private bool _isProcessing;
    private IDisposable? _subscription;

    public Button? OpenUrlButtonField { get; set; }

    public string? OpenUrl { get; set; }

    public TitleModal? OpenUrlWarnModal { get; set; }

    /// <summary>The desktop's browser unless the game binds another opener.</summary>
    [Inject]
    public void Contract([InjectOptional] IUrlOpener? urlOpener) => _urlOpener = urlOpener ?? new DesktopUrlOpener();

    public async ValueTask OpenUrlAsync(string url)
    {
        _isProcessing = true;
        bool accepted;
        try
        {
            accepted = await (OpenUrlWarnModal ?? throw new InvalidOperationException($"'{GameObject.Name}' has no warning to show.")).BuildConfirmTask(CancellationToken.None);
        }
        finally
        {
            _isProcessing = false;
        }

        if (accepted)
        {
            TitleUrl.Open(_urlOpener, url, Engine.Console);
        }
    }

    protected override void Start()
    {
        if (OpenUrlButtonField is not { } button)
        {
            return;
        }

        _subscription = Utilities.Extensions.PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable
            .Where(this, static (_, self) => !self._isProcessing)
            .Subscribe(this, static (_, self) => self.OpenUrlAsync(self.OpenUrl ?? string.Empty).Forget());
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    protected override void OnCloned(Component original)
    {
        _subscription = null;
        _isProcessing = false;
    }
}

/// <summary>Opens the title's web addresses; an address that is not a web address, or a browser that will not start, is reported.</summary>
internal static class TitleUrl
{
    public static void Open(IUrlOpener? opener, string url, EngineConsole console)
    {
        try
        {
            (opener ?? new DesktopUrlOpener()).Open(url);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            console.LogError($"[Title] The web address is not opened: {e.Message}");
        }
    }
}
