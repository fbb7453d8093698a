using Platform.Engine;
using Platform.Rendering;

namespace App.Utilities.Animation;

/// <summary>
/// Plays one of several baked clips on its object's renderer, switching clips at a chosen frame. It has no frame
/// callback of its own: an updater (or other code) calls <see cref="Animate"/>. A renderer that no camera draws does
/// not advance.
/// </summary>
public sealed class BakedMeshAnimator : Behaviour
{
    public BakedMeshAnimation[] Animations { get; set; } = [];

    public int StartAnimation { get; set; }

    public float PlaySpeedMultiplier { get; set; } = 1f;

    /// <summary>Seconds to wait at most for the transition frame.</summary>
    public float TransitionFailsafe { get; set; } = 0.4f;

    public int CurrentAnimation { get; private set; }

    public MeshRenderer? RendererComponent { get; private set; }

    /// <summary>The playing position, in frames.</summary>
    public float CurrentFrame { get; set; }

    public float CurrentSpeed { get; private set; }

    /// <summary>The direction of a ping-pong clip: true forward.</summary>
    public bool PingPongToggle { get; set; }

    public int MeshCacheCount { get; private set; }

    /// <summary>Seconds waited so far for the transition frame.</summary>
    public float Failsafe { get; private set; }

    /// <summary>The frame of the playing clip at which the pending switch happens.</summary>
    public int TransitionFrame { get; set; }

    /// <summary>The clip asked for.</summary>
    public int Anim { get; set; }

    /// <summary>A switch is pending.</summary>
    public bool Transitioning { get; set; }

    private BakedMeshAnimation Playing => Animations[CurrentAnimation];

    public void AnimateUpdate() => Animate();

    public void Animate()
    {
        if (Animations.Length == 0)
        {
            return;
        }

        if (Transitioning)
        {
            if (TransitionFrame == (int)CurrentFrame || Failsafe > TransitionFailsafe)
            {
                Failsafe = 0f;
                Transitioning = false;
                CurrentAnimation = Anim;
                TakeClip();
                CurrentFrame = Playing.TransitionFrame;
            }
            else
            {
                Failsafe += Time.DeltaTime;
            }
        }

        if (!IsVisible())
        {
            return;
        }

        if (Playing.PingPong)
        {
            PingPongFrame();
        }
        else
        {
            NextFrame();
        }

        var frame = (int)CurrentFrame;
        if (RendererComponent is not null && (uint)frame < (uint)Playing.Meshes.Length)
        {
            RendererComponent.Mesh = Playing.Meshes[frame];
        }
    }

    /// <summary>Asks to switch to clip <paramref name="_animation"/> when the playing clip reaches frame <paramref name="_transitionFrame"/>.</summary>
    public void SetAnimation(int _animation, int _transitionFrame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(_animation);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(_animation, Animations.Length);
        TransitionFrame = _transitionFrame;
        Anim = _animation;
        Transitioning = true;
    }

    /// <summary>Asks to switch at the playing clip's own transition frame.</summary>
    public void SetAnimation(int _animation) => SetAnimation(_animation, Playing.TransitionFrame);

    /// <summary>Advances the position, wrapping at the end; true when it wrapped.</summary>
    public bool NextFrame()
    {
        CurrentFrame += CurrentSpeed * Time.DeltaTime * PlaySpeedMultiplier;
        if (CurrentFrame > MeshCacheCount + 1)
        {
            CurrentFrame = 0f;
        }
        else if (CurrentFrame >= MeshCacheCount)
        {
            CurrentFrame -= MeshCacheCount;
        }
        else
        {
            return false;
        }

        if (!Playing.Loop)
        {
            Enabled = false;
        }

        return true;
    }

    /// <summary>Advances the position, turning at either end; true when it turned.</summary>
    public bool PingPongFrame()
    {
        var step = CurrentSpeed * Time.DeltaTime * PlaySpeedMultiplier;
        CurrentFrame += PingPongToggle ? step : -step;
        if (CurrentFrame <= 0f)
        {
            CurrentFrame = 0f;
            PingPongToggle = true;
            return true;
        }

        if (CurrentFrame >= MeshCacheCount)
        {
            CurrentFrame = MeshCacheCount - 1;
            PingPongToggle = false;
            return true;
        }

        return false;
    }

    public void SetSpeedMultiplier(float speed) => PlaySpeedMultiplier = speed;

    protected override void Start()
    {
        CurrentAnimation = Animations.Length == 0 ? 0 : Math.Clamp(StartAnimation, 0, Animations.Length - 1);
        RendererComponent = GetComponent<MeshRenderer>();
        if (Animations.Length > 0)
        {
            TakeClip();
        }
    }

    private void TakeClip()
    {
        MeshCacheCount = Playing.Meshes.Length;
        CurrentSpeed = Playing.PlaySpeed;
    }

    // Drawn by some camera: the renderer is on and a camera's culling mask takes its layer.
    private bool IsVisible()
    {
        if (RendererComponent is not { IsActiveAndEnabled: true, Mesh: not null } renderer)
        {
            return false;
        }

        var layerBit = 1 << renderer.GameObject.Layer;
        foreach (var camera in Engine.Rendering.Cameras)
        {
            if ((camera.CullingMask & layerBit) != 0)
            {
                return true;
            }
        }

        return false;
    }
}
