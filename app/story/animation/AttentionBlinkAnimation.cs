using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Animations;

/// <summary>
/// Makes an attention marker pulse by its material's alpha: a fade in over 10 frames, then every 75 frames a fall from
/// 1 to 0.3, a rest, and a rise back. Frames are sixtieths of a second of game time, so the pulse stops with time. The
/// material is the shared one: every marker that uses it pulses together.
/// </summary>
public sealed class AttentionBlinkAnimation : Behaviour, IPrefabComponent<AttentionBlinkAnimation>
{
    public MeshRenderer? Renderer { get; set; }

    public static void DescribePrefabFields(PrefabFields<AttentionBlinkAnimation> fields) => fields
        .Reference<MeshRenderer>("renderer", static (c, v) => c.Renderer = v);

    /// <summary>The alpha after <paramref name="elapsedFrames"/> sixtieths of a second.</summary>
    public static float AlphaAt(float elapsedFrames)
    {
        if (elapsedFrames < 10f)
        {
            return elapsedFrames / 10f;
        }

        var m = (elapsedFrames - 10f) % 75f;
        return m < 47f ? ((1f - (m / 47f)) * 0.7f) + 0.3f
            : m < 65f ? 0.3f
            : Math.Min(1f, 0.3f + ((1f - 0.3f) * (m - 65f) / 10f));
    }

    protected override void Start() => Blink().Forget();

    private async ValueTask Blink()
    {
        var token = DestroyCancellationToken;
        var elapsed = 0f;
        while (!token.IsCancellationRequested)
        {
            if (Renderer is { IsDestroyed: false, SharedMaterial: { } material } renderer)
            {
                material.Color = new Color(1f, 1f, 1f, AlphaAt(elapsed));
                renderer.SharedMaterial = material;
            }

            if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
            {
                return;
            }

            elapsed += Time.DeltaTime * 60f;
        }
    }
}
