using App.DevTools;
using App.Localizations;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Hosting;

namespace Bench.UI;

/// <summary>
/// The HUD check as it plays, headless at 72 frames a second: the battle HUD following the head with every component
/// bound to the stand-in player, and the view's script moving it (a boss bar taking hits, or the shield cooling with a
/// skill recovering and a toast).
/// </summary>
public sealed class HudScenario : IFrameScenario
{
    private readonly GameHost _host;

    public HudScenario(HudCheckView view)
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(HudCheck.Name, () => new DelegateSceneBuilder(context => HudCheck.Build(context, view, LocaleType.English)));
        });
        _host.LoadScene(HudCheck.Name);
    }

    public void Frame() => _host.Step();

    public void Dispose() => _host.Dispose();
}
