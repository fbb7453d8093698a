/*
 * Builds a game host with one registered scene and loads it in the constructor, so a test can
 * resolve providers as soon as it has the object. Tests feed input through Script or Host.Input,
 * step frames on Host, and read the outcome from resolved services or Headset.
 */
using App.Systems;
using App.Systems.Inputs;
using App.Systems.Inputs.Vibrations;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.XR;

namespace App.Tests.Input;

/// <summary>A headless host with a scene that installs the game's input (and vibration) for one input type, over the desktop headset.</summary>
internal sealed class InputHost : IDisposable
{
    public InputHost(InputEventProviderType type)
    {
        var settings = new InjectSettings { InputEventProvider = type };
        Host = GameHost.Create(o => o.Scenes.Register("Input", () => new DelegateSceneBuilder(context =>
        {
            var headset = context.Engine.GetDesktopHeadset();
            // One headset serves both as input and as haptics. ExternallyOwned keeps the container
            // from disposing an object that belongs to the engine.
            context.AddInstaller(new DelegateInstaller(b => b.RegisterInstance(headset).As<IXRControllerInput>().As<IXRHaptics>().ExternallyOwned()));
            context.AddInstaller(new InputEventProviderInstaller(settings));
            context.AddInstaller(new ControllerVibratorInstaller(settings));
        })));
        Script = Host.Headset;
        Context = Host.LoadScene("Input").Context!;
    }

    public GameHost Host { get; }

    public ScriptedHeadset Script { get; }

    public SceneContext Context { get; }

    public DesktopHeadset Headset => Host.Engine.GetDesktopHeadset();

    public T Resolve<T>()
        where T : notnull
        => Context.Resolve<T>();

    public void Dispose() => Host.Dispose();
}
