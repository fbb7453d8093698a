using Platform.Engine;

namespace App.Magics.Reticles;

/// <summary>The body's reticles, aimed from the head.</summary>
public sealed class MagicReticleManager : Behaviour
{
    /// <summary>The head the reticles aim from, once initialised.</summary>
    public Transform? CameraTransform { get; private set; }

    public void Initialize(Transform? cameraTransform) => CameraTransform = cameraTransform;
}
