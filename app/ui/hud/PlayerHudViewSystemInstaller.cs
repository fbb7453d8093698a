using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.UI.HUD;

/// <summary>
/// Binds the HUD: its root made from a new copy of the HUD's template when the state switch is first built, and the
/// one state switch that the player core and the player's state machine share.
/// </summary>
public sealed class PlayerHudViewSystemInstaller : Installer
{
    private readonly GameObjectTemplate _playerHudObject;

    public PlayerHudViewSystemInstaller(GameObjectTemplate? playerHudObject = null) => _playerHudObject = playerHudObject ?? PlayerHudLayout.Template();

    public override void InstallBindings(ContainerBuilder builder)
    {
        builder.BindFromNewTemplate<PlayerHUDViewSystem>(_playerHudObject);
        builder.RegisterType<PlayerHUDSystem>().AsSelf().As<IPlayerHUDSystem>().SingleInstance();
    }
}
