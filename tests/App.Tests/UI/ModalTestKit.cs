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

    /// <summary>The system actions on the desktop's keys; the one place the tests make them.</summary>
    public static SystemGameInputEventProvider SystemInput(Engine engine) => new(engine);

    /// <summary>The menu button on the desktop's keys.</summary>
    public static MenuGameInputEventProvider MenuInput(Engine engine) => new(engine);
}
