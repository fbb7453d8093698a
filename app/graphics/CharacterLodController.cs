using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Graphics;

/// <summary>
/// Fades a character in within the record's character distance of the main camera and out beyond it, over half a
/// second, through the renderers' "_LodAlpha" (their own property blocks, never the shared materials).
/// </summary>
public sealed class CharacterLodController : Behaviour
{
    public const string LodAlphaProperty = "_LodAlpha";

    /// <summary>Alpha changes smaller than this are not written.</summary>
    public const float AlphaWriteThreshold = 0.00001f;

    private const float FadeSpeed = 2f;

    private float _showEnd;
    private Transform? _cameraTransform;
    private Transform? _ownTransform;
    private MaterialPropertyBlock[] _propertyBlocks = [];

    /// <summary>Its transform is the character's position; without it, this object's is.</summary>
    public Animator? TargetRigAnimator { get; set; }

    public IReadOnlyList<MeshRenderer> OwnRenderer { get; set; } = [];

    /// <summary>Once per frame at the update phase until cancelled: fades by the distance between <paramref name="source"/> and <paramref name="target"/>.</summary>
    public async ValueTask InvokeCharaFadeUpdate(float showEnd, Transform source, Transform target, MeshRenderer[] targetRenderer, MaterialPropertyBlock[] propertyBlocks, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        var alpha = 0f;
        var lastAlpha = 0f;
        while (!token.IsCancellationRequested)
        {
            var distance = Vector3.Distance(source.Position, target.Position);
            alpha = EaseAlphaValueBy(showEnd - distance > 0f, alpha);
            if (alpha != 0f)
            {
                ShowRenderers(targetRenderer);
            }
            else
            {
                HideRenderers(targetRenderer);
            }

            if (MathF.Abs(lastAlpha - alpha) >= AlphaWriteThreshold)
            {
                lastAlpha = alpha;
                UpdateRendererAlphaBy(propertyBlocks, targetRenderer, alpha);
            }

            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }
        }
    }

    /// <summary>One frame of the fade: towards 1 when showing, towards 0 when hiding, at two per second.</summary>
    public float EaseAlphaValueBy(bool isShow, float currentAlpha)
    {
        var step = FadeSpeed * Time.DeltaTime;
        return isShow ? MathF.Min(currentAlpha + step, 1f) : MathF.Max(currentAlpha - step, 0f);
    }

    /// <summary>One new block per renderer, filled from that renderer's current block.</summary>
    public void InitializePropertyBlocks()
    {
        _propertyBlocks = new MaterialPropertyBlock[OwnRenderer.Count];
        for (var i = 0; i < _propertyBlocks.Length; i++)
        {
            var block = new MaterialPropertyBlock();
            OwnRenderer[i]?.GetPropertyBlock(block);
            _propertyBlocks[i] = block;
        }
    }

    /// <summary>Writes <paramref name="alpha"/> into every block and gives renderer i block i.</summary>
    public void UpdateRendererAlphaBy(MaterialPropertyBlock[] blocks, MeshRenderer[] renderers, float alpha)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        ArgumentNullException.ThrowIfNull(renderers);
        for (var i = 0; i < renderers.Length && i < blocks.Length; i++)
        {
            blocks[i].SetFloat(LodAlphaProperty, alpha);
            if (renderers[i].IsAlive())
            {
                renderers[i].SetPropertyBlock(blocks[i]);
            }
        }
    }

    public void ShowRenderers(MeshRenderer[] renderers) => SetEnabled(renderers, true);

    public void HideRenderers(MeshRenderer[] renderers) => SetEnabled(renderers, false);

    protected override void Start() => RunAsync(DestroyCancellationToken).Forget();

    // Waits for the graphic manager so the record is there; without a main camera there is nothing to measure, so the
    // character is simply shown.
    private async ValueTask RunAsync(CancellationToken token)
    {
        _ownTransform = TargetRigAnimator.IsAlive() ? TargetRigAnimator.Transform : Transform;
        var manager = GraphicManagerState.Of(Engine);
        if (!await manager.WaitInitialized(token))
        {
            return;
        }

        _cameraTransform = Engine.Rendering.MainCamera?.Transform;
        MeshRenderer[] renderers = [.. OwnRenderer];
        InitializePropertyBlocks();
        if (_cameraTransform is null || manager.CurrentGraphicSetting is not { } setting)
        {
            UpdateRendererAlphaBy(_propertyBlocks, renderers, 1f);
            ShowRenderers(renderers);
            return;
        }

        _showEnd = setting.CharacterLodDistance;
        UpdateRendererAlphaBy(_propertyBlocks, renderers, 0f);
        HideRenderers(renderers);
        await InvokeCharaFadeUpdate(_showEnd, _ownTransform, _cameraTransform, renderers, _propertyBlocks, token);
    }

    private static void SetEnabled(MeshRenderer[] renderers, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        foreach (var renderer in renderers)
        {
            if (renderer.IsAlive())
            {
                renderer.Enabled = enabled;
            }
        }
    }
}
