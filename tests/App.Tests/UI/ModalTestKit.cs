using System.Numerics;
using App.Systems.Inputs;
using App.UI.Modals;
using Draskel;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;

namespace App.Tests.UI;

/// <summary>The game's modal, made from its template with injection, standing in front of a camera as the player's rig holds it.</summary>
internal static class ModalTestKit
{
    /// <summary>How far in front of the camera the modal target stands in these tests.</summary>
    public const float TargetDistance = 1.5f;

    public static PlayerModal Create(GameHost host, Camera camera, IDraskelLaserBeamController? laser, out Transform target)
    {
        var modal = host.Engine.ProjectContext.Resolve<IInstantiator>().Instantiate(PlayerModalLayout.Template()).GetComponent<PlayerModal>()!;
        var targetObject = new GameObject("ModalTarget", camera.Transform);
        targetObject.Transform.LocalPosition = new Vector3(0f, 0f, -TargetDistance);
        target = targetObject.Transform;
        modal.Initialize(target, laser);
        return modal;
    }

    /// <summary>The system actions on the keyboard's binds (Enter or Space accepts, Escape cancels).</summary>
    public static SystemGameInputEventProvider SystemInput(Engine engine) => App.Tests.Input.StandaloneSystemInput.Create(engine);

    /// <summary>The menu button on the keyboard's binds (Tab), polled by a system of its own.</summary>
    public static MenuGameInputEventProvider MenuInput(Engine engine)
    {
        var provider = new MenuGameInputEventProvider(new PCMenuGameInputKeyBind());
        var system = new MenuOnly(engine);
        provider.Initialize(system);
        system.InternalInitialize();
        return provider;
    }

    private sealed class MenuOnly(Engine engine) : Draskel.DraskelGameInputSystem(NoVRRuntime.Instance, engine.Input);
}
