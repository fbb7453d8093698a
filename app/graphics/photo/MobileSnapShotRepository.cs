using Platform.Engine;
using Platform.Services;
using Platform.Tasks;
using Platform.Video;
using R3;

namespace App.Graphics.Photos;

/// <summary>
/// Hands each photo to the gallery service, into the album "VorlenQuessel", and waits up to 5 s of frame time for it to
/// report success. The name returned is the one the gallery stored the picture under.
/// </summary>
public sealed class MobileSnapShotRepository : ISnapShotRepository
{
    public const float SaveTimeoutSeconds = 5f;

    private readonly IGalleryService _gallery;
    private readonly IImageEncoder _encoder;
    private readonly TimeProvider _clock;
    private readonly ReactiveProperty<bool> _isSaving = new(false);

    public MobileSnapShotRepository(IGalleryService gallery, IImageEncoder encoder)
        : this(gallery, encoder, TimeProvider.System)
    {
    }

    internal MobileSnapShotRepository(IGalleryService gallery, IImageEncoder encoder, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(gallery);
        ArgumentNullException.ThrowIfNull(encoder);
        ArgumentNullException.ThrowIfNull(clock);
        _gallery = gallery;
        _encoder = encoder;
        _clock = clock;
    }

    /// <summary>True once the gallery has reported the last picture saved.</summary>
    public ReadOnlyReactiveProperty<bool> IsSaving => _isSaving;

    /// <exception cref="TimeoutException">The gallery did not report success within 5 s of frame time.</exception>
    /// <exception cref="OperationCanceledException">Cancelled while waiting.</exception>
    public async ValueTask<string?> SaveTexture(Texture2D? texture, string fileName, CancellationToken cancellationToken)
    {
        _isSaving.Value = false;
        if (texture is null)
        {
            return string.Empty;
        }

        var bytes = _encoder.Encode(texture);
        var name = SnapShotFiles.NameFor(fileName, _encoder, _clock);
        string? storedPath = null;
        _gallery.SaveImageToGallery(bytes, SnapShotFiles.AlbumName, name, (saved, path) =>
        {
            storedPath = path;
            _isSaving.Value = saved;
        });

        var time = EngineContext.Current.Time;
        var waited = 0f;
        while (!_isSaving.Value)
        {
            if (waited >= SaveTimeoutSeconds)
            {
                throw new TimeoutException($"The gallery did not report '{name}' saved within {SaveTimeoutSeconds} s.");
            }

            await Frame.Next(FramePhase.Update, cancellationToken);
            waited += time.DeltaTime;
        }

        return string.IsNullOrEmpty(storedPath) ? name : Path.GetFileName(storedPath);
    }
}
