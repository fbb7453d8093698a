using Platform.Engine;

namespace Platform.Rendering;

/// <summary>Shows a camera's target texture on a renderer of its object tree (a screen): its own copy of the material gets it as main texture.</summary>
public sealed class CameraTextureScreen : Behaviour
{
    public Camera? SourceCamera { get; set; }

    public MeshRenderer? Screen { get; set; }

    protected internal override void Start()
    {
        if (SourceCamera?.TargetTexture is { } target && Screen?.Material is { } material)
        {
            material.RuntimeTexture = target;
        }
    }
}
