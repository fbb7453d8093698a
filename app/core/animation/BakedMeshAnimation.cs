using Platform.Engine;
using Platform.Rendering;

namespace App.Utilities.Animation;

/// <summary>One clip of a baked mesh animation: a mesh per frame, played at a rate.</summary>
public sealed class BakedMeshAnimation : Component
{
    public Mesh[] Meshes { get; set; } = [];

    /// <summary>Frames per second.</summary>
    public float PlaySpeed { get; set; } = 30f;

    /// <summary>Whether the clip may go on after its last frame.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Plays forward and backward in turn instead of wrapping.</summary>
    public bool PingPong { get; set; }

    /// <summary>The frame the clip starts at when entered, and leaves at on a switch asked without a frame.</summary>
    public int TransitionFrame { get; set; }
}
