using App.Systems.Inputs;
using Draskel;
using Platform.Engine;

namespace App.Tests.Input;

/// <summary>The system actions on the keyboard-only key binds, polled by a system of their own: for tests of screens that only need cancel and ok.</summary>
internal static class StandaloneSystemInput
{
    public static SystemGameInputEventProvider Create(Engine engine)
    {
        var provider = new SystemGameInputEventProvider(new PCSystemGameInputKeyBind());
        var system = new SystemOnly(engine);
        provider.Initialize(system);
        system.InternalInitialize();
        return provider;
    }

    private sealed class SystemOnly(Engine engine) : DraskelGameInputSystem(NoVRRuntime.Instance, engine.Input);
}
