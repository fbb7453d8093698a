/*
 * Checks how photos reach storage through PcSnapShotRepository, which writes files, and
 * MobileSnapShotRepository, which goes through a gallery service. Each test has its own temporary
 * folder, a host that runs the asynchronous saves and a StoppedClock that fixes the second used in
 * the file name. The clock is set before a save, and the returned name is then compared with the
 * folder's contents or with what the RecordingGallery was given. Cancelled saves, taken names and
 * galleries that fail or stay silent are covered as well.
 */
using App.Graphics.Photos;
using App.Tests.Core;
using Platform.Hosting;
using Platform.Services;
using Platform.Storage;
using Platform.Video;

namespace App.Tests.Graphics;

/// <summary>
/// xUnit does not run classes of one collection in parallel. Each test here also uses seconds of
/// its own, so the expected counters start at No-0 whichever test ran before.
/// </summary>
[Collection(TimeStampCounter.Name)]
public sealed class PhotoStorageTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("photos-storage-").FullName;
    private readonly GameHost _host = GameHost.Create();
    private readonly StoppedClock _clock = new();

    /// <summary>
    /// The host ends before the folder its saves write to is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string PhotoFolder => Path.Combine(_folder, "VorlenQuessel");

    [Fact]
    public void The_desktop_names_photos_by_the_local_second_and_a_counter_shared_by_the_second()
    {
        var repository = new PcSnapShotRepository(new DataPaths(_folder, _folder), new JpegImageEncoder(), _clock);
        var texture = new Texture2D(8, 8, TextureFormat.RGB24, mipChain: false);

        _clock.Set(2024, 3, 5, 14, 7, 9);
        // The folder is missing until the first save, so the repository has to create it.
        Assert.False(Directory.Exists(PhotoFolder));
        var first = Save(repository, texture);
        var second = Save(repository, texture);
        // A new second starts the counter at 0 again: the names run 09_No-0, 09_No-1, 10_No-0.
        _clock.Set(2024, 3, 5, 14, 7, 10);
        var third = Save(repository, texture);

        string[] expected = ["SnapShot_2024_03_05_14_07_09_No-0.jpg", "SnapShot_2024_03_05_14_07_09_No-1.jpg", "SnapShot_2024_03_05_14_07_10_No-0.jpg"];
        Assert.Equal(expected, new[] { first!, second!, third! });
        // GetFiles promises no order, so the names are sorted ordinally, the order in which the
        // expected array is written.
        Assert.Equal(expected, Directory.GetFiles(PhotoFolder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
        Assert.Equal(8, JpegImageDecoder.Decode(File.ReadAllBytes(Path.Combine(PhotoFolder, first!))).Width);
    }

    [Fact]
    public void A_name_another_run_took_in_the_same_second_is_never_overwritten_the_counter_goes_up()
    {
        Directory.CreateDirectory(PhotoFolder);
        // Plain text stands in for the earlier photos, so an overwrite would show when the file is
        // read back.
        File.WriteAllText(Path.Combine(PhotoFolder, "SnapShot_2030_01_02_03_04_05_No-0.jpg"), "an earlier photo");
        File.WriteAllText(Path.Combine(PhotoFolder, "SnapShot_2030_01_02_03_04_05_No-1.jpg"), "another");
        var repository = new PcSnapShotRepository(new DataPaths(_folder, _folder), new JpegImageEncoder(), _clock);
        _clock.Set(2030, 1, 2, 3, 4, 5);

        // The clock's second gives No-0 first; that and No-1 are on disk, so the save ends at
        // No-2.
        var name = Save(repository, new Texture2D(4, 4, TextureFormat.RGB24, mipChain: false));

        Assert.Equal("SnapShot_2030_01_02_03_04_05_No-2.jpg", name);
        Assert.Equal("an earlier photo", File.ReadAllText(Path.Combine(PhotoFolder, "SnapShot_2030_01_02_03_04_05_No-0.jpg")));
        // Two earlier files and the new one: a leftover working file in this folder would raise
        // the count.
        Assert.Equal(3, Directory.GetFiles(PhotoFolder).Length);
    }

    [Fact]
    public void A_cancelled_save_leaves_no_file_not_even_a_partial_one_and_no_texture_saves_nothing()
    {
        var repository = new PcSnapShotRepository(new DataPaths(_folder, _folder), new JpegImageEncoder(), _clock);
        _clock.Set(2031, 1, 1, 0, 0, 0);

        // The token is cancelled before the call, so no timing decides whether the save is
        // stopped.
        var cancelled = _host.Run(() => repository.SaveTexture(new Texture2D(64, 64), "SnapShot", new CancellationToken(canceled: true)).AsTask());
        _host.StepUntil(() => cancelled.IsCompleted, 600);

        Assert.True(cancelled.IsCanceled);
        // GetFiles throws if the folder is missing, so this also expects the cancelled save to
        // have created it. The search includes subfolders, where a partial file could lie.
        Assert.Empty(Directory.GetFiles(PhotoFolder, "*", SearchOption.AllDirectories));
        Assert.Null(Save(repository, null));
    }

    /// <summary>
    /// The number is raised as a whole, so 9 becomes 10, and only the last one changes, not the
    /// date parts before it. A name without a number gets _1, placed before the extension if there
    /// is one.
    /// </summary>
    [Theory]
    [InlineData("SnapShot_2024_03_05_14_07_09_No-0.jpg", "SnapShot_2024_03_05_14_07_09_No-1.jpg")]
    [InlineData("SnapShot_No-9.jpg", "SnapShot_No-10.jpg")]
    [InlineData("Photo.jpg", "Photo_1.jpg")]
    [InlineData("Photo", "Photo_1")]
    public void Raising_a_taken_name_counts_up_its_last_number(string taken, string raised)
        => Assert.Equal(raised, NewFile.RaiseTrailingNumber(taken));

    [Fact]
    public void The_gallery_repository_saves_nothing_without_a_texture_and_returns_the_gallery_s_stored_name()
    {
        var gallery = new RecordingGallery(reply: true);
        var repository = new MobileSnapShotRepository(gallery, new JpegImageEncoder(), _clock);
        _clock.Set(2032, 2, 2, 2, 2, 2);

        // Without a texture this repository returns an empty string, where the desktop one returns
        // null.
        Assert.Equal(string.Empty, _host.Await(() => repository.SaveTexture(null, "SnapShot", CancellationToken.None)));
        Assert.Empty(gallery.Calls);

        var name = _host.Await(() => repository.SaveTexture(new Texture2D(4, 4), "SnapShot", CancellationToken.None));

        Assert.Equal("SnapShot_2032_02_02_02_02_02_No-0.jpg", name);
        Assert.Equal(("VorlenQuessel", name), (gallery.Calls[0].Album, gallery.Calls[0].Name));
        Assert.True(repository.IsSaving.CurrentValue);
    }

    /// <summary>
    /// A refusal does not end the save early: false and no answer at all both run into the
    /// time-out.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(null)]
    public void A_gallery_that_fails_or_never_answers_ends_the_save_with_a_time_out_after_5_s_of_frame_time(bool? reply)
    {
        var repository = new MobileSnapShotRepository(new RecordingGallery(reply), new JpegImageEncoder(), _clock);
        _clock.Set(2033, 3, 3, 3, 3, 3);
        var start = _host.FrameCount;

        var save = _host.Run(() => repository.SaveTexture(new Texture2D(4, 4), "SnapShot", CancellationToken.None).AsTask());
        _host.StepUntil(() => save.IsCompleted, 1000);

        // A faulted task wraps its error in an AggregateException, so the time-out is the inner
        // one.
        Assert.IsType<TimeoutException>(save.Exception?.InnerException);
        // Five seconds at 60 frames a second are 300 frames; the range allows a frame or two for
        // starting and ending.
        Assert.InRange(_host.FrameCount - start, 299, 302);
    }

    [Fact]
    public void The_desktop_gallery_writes_the_same_file_the_desktop_repository_would_and_raises_a_taken_name()
    {
        var warnings = new List<string>();
        var paths = new DataPaths(_folder, _folder);
        var repository = new MobileSnapShotRepository(new DesktopGalleryService(paths, warnings.Add), new JpegImageEncoder(), _clock);
        _clock.Set(2034, 4, 4, 4, 4, 4);
        Directory.CreateDirectory(PhotoFolder);
        File.WriteAllText(Path.Combine(PhotoFolder, "SnapShot_2034_04_04_04_04_04_No-0.jpg"), "taken");

        // The gallery writes on a worker the host waits for before each frame, as for a read: however busy the machine,
        // the save ends within a frame or two and never runs the repository's five seconds of frame time out.
        var start = _host.FrameCount;
        var save = _host.Run(() => repository.SaveTexture(new Texture2D(16, 8), "SnapShot", CancellationToken.None).AsTask());
        _host.StepUntil(() => save.IsCompleted, 300);

        Assert.InRange(_host.FrameCount - start, 1, 3);
        Assert.True(save.IsCompletedSuccessfully, $"the save did not end well: {save.Exception?.InnerException?.Message ?? "still waiting"}");
        var name = save.Result;
        // The second's first name, No-0, is taken, so the gallery moves to No-1 and the repository
        // must return that name, not the one it asked for.
        Assert.Equal("SnapShot_2034_04_04_04_04_04_No-1.jpg", name);
        Assert.Equal((16, 8), Size(JpegImageDecoder.Decode(File.ReadAllBytes(Path.Combine(PhotoFolder, name!)))));
        Assert.Equal("taken", File.ReadAllText(Path.Combine(PhotoFolder, "SnapShot_2034_04_04_04_04_04_No-0.jpg")));
        Assert.Empty(warnings);
    }

    private static (int, int) Size(Texture2D t) => (t.Width, t.Height);

    /// <summary>
    /// Steps the host until the save is done and rethrows its failure, so callers can treat it as a
    /// plain call.
    /// </summary>
    private string? Save(ISnapShotRepository repository, Texture2D? texture)
        => _host.Await(() => repository.SaveTexture(texture, "SnapShot", CancellationToken.None));

    /// <summary>
    /// Answers inside the call itself when there is a reply; a null reply never calls onComplete.
    /// Success passes a path ending in the file name, and failure passes null.
    /// </summary>
    private sealed class RecordingGallery(bool? reply) : IGalleryService
    {
        public List<(string Album, string Name)> Calls { get; } = new();

        public void SaveImageToGallery(byte[] image, string album, string fileName, Action<bool, string?> onComplete)
        {
            Calls.Add((album, fileName));
            if (reply is { } saved)
            {
                onComplete(saved, saved ? "/storage/Pictures/" + album + "/" + fileName : null);
            }
        }
    }

    /// <summary>
    /// Time moves only through Set, which has to come before a save. With UTC as the local zone,
    /// the local second in a file name equals the one set, whatever zone the machine is in.
    /// </summary>
    private sealed class StoppedClock : TimeProvider
    {
        private DateTimeOffset _now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public void Set(int year, int month, int day, int hour, int minute, int second)
            => _now = new DateTimeOffset(year, month, day, hour, minute, second, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => _now;
    }
}
