using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.Video;

namespace App.Systems.Converters;

/// <summary>Turns what a render texture shows into a gamma-encoded texture, spreading the encoding over frames.</summary>
public static class AwaitableTextureConverter
{
    private const float Gamma = 1f / 2.2f;

    /// <summary>
    /// Reads the render texture into a new RGB texture, then encodes one of <paramref name="jobCount"/> slices of its
    /// pixels per frame. Gives none when cancelled; the new texture is then destroyed. The render target that was
    /// active before the call is active again once the pixels are read.
    /// </summary>
    public static ValueTask<Texture2D?> WaitConvertRenderTexToTexture(RenderTexture sourceRenderTexture, int jobCount, CancellationToken cancellationToken)
        => Convert(sourceRenderTexture, jobCount, null, cancellationToken);

    /// <param name="onCreated">Sees the new texture as soon as it exists (tests watch it being destroyed).</param>
    internal static async ValueTask<Texture2D?> Convert(RenderTexture sourceRenderTexture, int jobCount, Action<Texture2D>? onCreated, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(sourceRenderTexture);
        var textures = EngineContext.Current.Textures;
        var texture = new Texture2D(sourceRenderTexture.Width, sourceRenderTexture.Height, TextureFormat.RGB24, mipChain: false);
        onCreated?.Invoke(texture);
        var completed = false;
        try
        {
            var previous = textures.ActiveRenderTarget;
            textures.ActiveRenderTarget = sourceRenderTexture;
            try
            {
                textures.ReadPixels(texture, new PixelRect(0, 0, sourceRenderTexture.Width, sourceRenderTexture.Height), 0, 0);
            }
            finally
            {
                textures.ActiveRenderTarget = previous;
            }

            var pixels = texture.GetPixels();
            for (var current = 0; current < jobCount; current++)
            {
                if (!await WaitConvertSplitPixels(pixels, jobCount, current, cancellationToken))
                {
                    return null;
                }
            }

            texture.SetPixels(pixels);
            texture.Apply();
            completed = true;
            return texture;
        }
        finally
        {
            if (!completed)
            {
                texture.Destroy();
            }
        }
    }

    /// <summary>
    /// On the next frame, raises red, green and blue of slice <paramref name="current"/> of <paramref name="jobCount"/>
    /// to the power 1/2.2; the last slice also takes the pixels the division leaves over. False when cancelled.
    /// </summary>
    public static async ValueTask<bool> WaitConvertSplitPixels(Color[] pix, int jobCount, int current, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(pix);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(jobCount);
        if ((uint)current >= (uint)jobCount)
        {
            throw new ArgumentOutOfRangeException(nameof(current), current, $"The slice must be from 0 to {jobCount - 1}.");
        }

        if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            return false;
        }

        var n = pix.Length / jobCount;
        var start = current * n;
        var end = current == jobCount - 1 ? pix.Length : (current + 1) * n;
        for (var i = start; i < end; i++)
        {
            var c = pix[i];
            pix[i] = new Color(MathF.Pow(c.R, Gamma), MathF.Pow(c.G, Gamma), MathF.Pow(c.B, Gamma), c.A);
        }

        return true;
    }
}
