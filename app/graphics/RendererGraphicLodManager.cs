using Platform.Engine;
using Platform.Tasks;

namespace App.Graphics;

/// <summary>Switches its renderers off for good on devices below <see cref="LowerUsableDeviceType"/>, or removes its object outright.</summary>
public sealed class RendererGraphicLodManager : Behaviour
{
    /// <summary>The lowest device kind that keeps the renderers.</summary>
    public TargetDeviceType LowerUsableDeviceType { get; set; } = TargetDeviceType.Quest2;

    /// <summary>The drawing components to switch off (mesh, line, text renderers…).</summary>
    public IReadOnlyList<Behaviour?> TargetRenderers { get; set; } = [];

    /// <summary>Destroys this object as it starts, on every device.</summary>
    public bool IsDestroyGameObject { get; set; }

    /// <summary>Waits for the graphic manager, then switches the renderers off when the device ranks below the lowest usable kind.</summary>
    public async ValueTask UpdateRenderer(CancellationToken cancellationToken)
    {
        var manager = GraphicManagerState.Of(Engine);
        if (!await manager.WaitInitialized(cancellationToken))
        {
            return;
        }

        if (!LowerUsableDeviceType.IsHigherThan(manager.CurrentTargetDeviceType))
        {
            return;
        }

        foreach (var renderer in TargetRenderers)
        {
            if (renderer.IsAlive())
            {
                renderer.Enabled = false;
            }
        }
    }

    protected override void Start()
    {
        if (IsDestroyGameObject)
        {
            Destroy(GameObject);
            return;
        }

        UpdateRenderer(DestroyCancellationToken).Forget();
    }
}
