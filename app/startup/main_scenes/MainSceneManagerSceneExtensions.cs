using Autofac;
using Platform.Engine;
using Platform.Injection;

namespace App.Scenes;

public static class MainSceneManagerSceneExtensions
{
    public const string ActivatorObjectName = "MainSceneManager";

    /// <summary>
    /// Binds <typeparamref name="T"/> as the scene's one manager and has it made, with its <c>Contract</c> called, as soon as
    /// the scene's objects are injected; the scene's context disposes it when the scene unloads.
    /// </summary>
    public static void AddMainSceneManager<T>(this SceneBuildContext context)
        where T : BaseMainSceneManager
    {
        ArgumentNullException.ThrowIfNull(context);
        context.AddInstaller(new DelegateInstaller(builder =>
            builder.Register(c => c.Resolve<IInstantiator>().Construct<T>()).AsSelf().As<BaseMainSceneManager>().SingleInstance()));
        context.CreateObject(ActivatorObjectName).AddComponent<MainSceneManagerActivator>();
    }
}

/// <summary>Asks the scene's context for its manager when the scene's objects are injected, which makes it.</summary>
public sealed class MainSceneManagerActivator : Behaviour
{
    public BaseMainSceneManager? Manager { get; private set; }

    [Inject]
    public void Contract(BaseMainSceneManager manager) => Manager = manager;
}
