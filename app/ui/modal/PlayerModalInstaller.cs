using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.UI.Modals;

/// <summary>Binds the one <see cref="PlayerModal"/>, made on first request from a new copy of its template.</summary>
public sealed class PlayerModalInstaller : Installer
{
    private readonly GameObjectTemplate _template;

    public PlayerModalInstaller(GameObjectTemplate? template = null) => _template = template ?? PlayerModalLayout.Template();

    public override void InstallBindings(ContainerBuilder builder) => builder.BindFromNewTemplate<PlayerModal>(_template);
}
