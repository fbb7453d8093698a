/*
 * Drives a SnapShotCameraController through aiming, following and shooting inside a GameHost that
 * the tests step frame by frame. The constructor builds the finder and shot cameras, the root and
 * the blinder, and hands the controller a SteeredRepository in place of real storage. A test
 * starts a shot, steps the host to the moment it cares about, and then lets the repository answer,
 * throw or wait until cancelled. Results are read from the two cameras' state, the blinder's
 * renderer and the controller's last message.
 */
using App.Players.Cameras;
using App.Graphics.Photos;
using App.Localizations;
using App.Systems.TextData;
using Platform.Engine;
using Platform.Hosting;
using Platform.Logging;
using Platform.Rendering;
using Platform.Video;

namespace App.Tests.Graphics;

/// <summary>The photo camera built as its template builds it, storing into a repository the test steers.</summary>
public sealed class PhotoCameraTests : IDisposable
{
    /// <summary>
    /// The assertions compare against the first entry of each table, so changing that entry means
    /// changing them too.
    /// </summary>
    private static readonly TextTable Saved = new(new LocalizeLargeStringTable("保存", "Saved", "已保存", "저장", "Enregistrée", "Gespeichert", "Guardada", "Salvata"));
    private static readonly TextTable NotSaved = new(new LocalizeLargeStringTable("失敗", "Not saved", "失败", "실패", "Échec", "Fehlgeschlagen", "Fallo", "Fallita"));

    /// <summary>
    /// The fixed 1/60 s frame makes step counts stand for time: the 12 steps after a shot are 0.2
    /// s.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 1.0 / 60.0);
    private readonly SteeredRepository _repository = new();
    private readonly SnapShotCameraController _camera;
    private readonly SnapCameraBlinder _blinder;

    /// <summary>
    /// Building runs inside the host, with the scene created before the objects that go into it.
    /// One frame then passes before a test touches the controller.
    /// </summary>
    public PhotoCameraTests()
    {
        (_camera, _blinder) = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Photo");
            var main = new GameObject("Main").AddComponent<Camera>();
            var blinder = SnapCameraBlinder.Create(main);
            var body = new GameObject("SnapCamera");
            var root = new GameObject("Root", body.Transform);
            var finder = new GameObject("Finder", root.Transform).AddComponent<Camera>();
            finder.CreateOwnTarget(32, 24);
            finder.FieldOfView = 60f;
            var shot = new GameObject("Shot", root.Transform).AddComponent<Camera>();
            // The size differs from the finder's 32 by 24, so the (64, 48) seen by the repository
            // shows which camera the picture came from.
            shot.CreateOwnTarget(64, 48);
            shot.DrawsOncePerEnable = true;
            shot.FieldOfView = 60f;
            var controller = body.AddComponent<SnapShotCameraController>();
            // With no raw image and no indicator to inspect, the tests learn a shot's outcome from
            // LastMessage.
            controller.Configure(finder, shot, root, saveRawImage: null, indicator: null, Saved, NotSaved);
            controller.Contract(_repository);
            return (controller, blinder);
        });
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private Camera Finder => _camera.Camera!;

    private Camera Shot => _camera.ShotCamera!;

    // The blinder's overlay is drawn while its renderer is on and its colour not clear.
    private bool IsBlack => _host.Run(() => _blinder.CameraBlinder?.ColorBlindChanger?.TargetRenderer is { Enabled: true, SharedMaterial: { } m } && _blinder.GameObject.ActiveInHierarchy && m.Color.A > 0.01f);

    /// <summary>
    /// The result is from - 5 * input, held within 10 to 70. From 12 an input of 1 gives 7, raised
    /// to 10; from 68 an input of -1 gives 73, lowered to 70. A NaN input leaves the angle as it
    /// was, where plain arithmetic would spread NaN into both cameras.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 55f)]
    [InlineData(60f, -1f, 65f)]
    [InlineData(12f, 1f, 10f)]
    [InlineData(68f, -1f, 70f)]
    [InlineData(40f, 0f, 40f)]
    [InlineData(40f, 0.5f, 37.5f)]
    [InlineData(40f, float.NaN, 40f)]
    public void The_stick_narrows_both_views_by_five_degrees_a_unit_within_ten_to_seventy(float from, float input, float expected)
    {
        _host.Run(() =>
        {
            Finder.FieldOfView = from;
            Shot.FieldOfView = from;
            _camera.SetFovBy1DInput(input);
        });

        Assert.Equal(expected, Finder.FieldOfView, 4);
        Assert.Equal(expected, Shot.FieldOfView, 4);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.02f, 0.3f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0.06f, 0f)]
    [InlineData(3f, 0f)]
    public void The_follow_keeps_half_its_pose_at_its_target_and_none_from_five_centimetres(float distance, float weight)
        => Assert.Equal(weight, SnapShotCameraController.FollowWeight(distance), 4);

    [Fact]
    public void A_followed_target_six_centimetres_away_is_snapped_to_after_the_late_update()
    {
        // Only x differs, so the distance is exactly the 0.06 offset. That is beyond 0.05, where
        // no part of the old pose is kept, which is why the positions can be compared for
        // equality.
        var target = _host.Run(() =>
        {
            var go = new GameObject("Hand");
            go.Transform.Position = new System.Numerics.Vector3(0.06f, 1f, 0f);
            _camera.Transform.Position = new System.Numerics.Vector3(0f, 1f, 0f);
            _camera.SetFollowTarget(go.Transform);
            return go.Transform;
        });
        _host.Step(2);

        Assert.Equal(target.Position, _camera.Transform.Position);
    }

    [Fact]
    public void A_shot_exposes_for_two_frames_blinks_black_stores_the_converted_picture_and_gives_the_finder_back()
    {
        _host.Run(_camera.Activate);
        Assert.True(Finder.Enabled);
        // Holding the save freezes the shot between handing over the picture and finishing, so the
        // state in the middle can be checked.
        _repository.Hold();

        // The ValueTask is turned into a Task because the test keeps it across many steps and
        // awaits it only after the release.
        var shot = _host.Run(() => _camera.ShootPicture(CancellationToken.None).AsTask());
        Assert.True(_camera.IsSavingTexture);
        Assert.False(Finder.Enabled);
        Assert.True(Shot.Enabled);
        _host.StepUntil(() => _repository.Calls == 1, 60);

        // Converted over five frames, then handed over while the view is black.
        Assert.False(Shot.Enabled);
        Assert.True(IsBlack);
        Assert.Equal((64, 48), _repository.LastSize);

        // The stored picture has the colours the view showed, encoded once.
        var seen = Shot.BackgroundColor;
        var stored = _repository.LastPixel!.Value;
        Assert.True(MathF.Abs(seen.R - stored.R) + MathF.Abs(seen.G - stored.G) + MathF.Abs(seen.B - stored.B) < 0.02f, $"saw {seen}, stored {stored}");
        // The released name comes back as the message's SubMessage below.
        _repository.Release("SnapShot_2030_01_02_03_04_05_No-0.jpg");
        _host.Await(shot, 60);

        Assert.False(_camera.IsSavingTexture);
        Assert.True(Finder.Enabled);
        Assert.False(Shot.Enabled);
        // The view is still allowed to be black when the shot's task ends, so 12 frames pass
        // before it must be clear.
        _host.Step(12);
        Assert.False(IsBlack);
        var message = _camera.LastMessage!.Value;
        Assert.Equal(("保存", "SnapShot_2030_01_02_03_04_05_No-0.jpg", LogType.Log), (message.Message, message.SubMessage, message.LogType));

        // The next shot lets the last picture go before converting its own.
        var first = _camera.CurrentShotTexture!;
        // The repository still holds its released task, so this second save gets the same name at
        // once and needs no new release.
        _host.Await(() => _camera.ShootPicture(CancellationToken.None), 120);
        Assert.True(first.IsDestroyed);
        Assert.False(_camera.CurrentShotTexture!.IsDestroyed);
    }

    /// <summary>
    /// The first three come from the repository's answer, the last two from the caller's token at
    /// different moments. The enum is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Ending
    {
        EmptyName,
        FolderFull,
        NoAccess,
        CancelledInExposure,
        CancelledInSave,
    }

    [Theory]
    [InlineData(Ending.EmptyName)]
    [InlineData(Ending.FolderFull)]
    [InlineData(Ending.NoAccess)]
    [InlineData(Ending.CancelledInExposure)]
    [InlineData(Ending.CancelledInSave)]
    public void However_a_shot_fails_the_camera_shoots_again_the_view_is_not_left_black_and_a_failed_save_says_so(Ending ending)
    {
        _host.Run(_camera.Activate);
        using var cancel = new CancellationTokenSource();
        // The two exceptions are thrown by the call itself, not through a returned task. Both
        // cancelled endings share a delay that only the token can end.
        _repository.Next = ending switch
        {
            Ending.EmptyName => _ => new ValueTask<string?>(string.Empty),
            Ending.FolderFull => _ => throw new IOException("No space left on device"),
            Ending.NoAccess => _ => throw new UnauthorizedAccessException("Access denied"),
            _ => async token =>
            {
                await Task.Delay(Timeout.Infinite, token);
                return null;
            },
        };

        var shot = _host.Run(() => _camera.ShootPicture(cancel.Token).AsTask());
        // No frame has been stepped since the shot began, so this cancel lands in the exposure.
        // The other case first waits for the repository to be called, which proves the save has
        // started.
        if (ending == Ending.CancelledInExposure)
        {
            cancel.Cancel();
        }
        else if (ending == Ending.CancelledInSave)
        {
            _host.StepUntil(() => _repository.Calls == 1, 60);
            cancel.Cancel();
        }

        // Only completion is awaited, so the test does not fix whether the task ends normally,
        // cancelled or faulted.
        _host.StepUntil(() => shot.IsCompleted, 120);
        _host.Step(12);

        Assert.False(_camera.IsSavingTexture);
        Assert.True(Finder.Enabled);
        Assert.False(Shot.Enabled);
        Assert.False(IsBlack);
        // Cancelling before there was anything to save is silent; cancelling during the save is
        // reported like any other failed save.
        if (ending == Ending.CancelledInExposure)
        {
            Assert.Null(_camera.LastMessage);
        }
        else
        {
            var message = _camera.LastMessage!.Value;
            Assert.Equal(("失敗", string.Empty, LogType.Error), (message.Message, message.SubMessage, message.LogType));
        }

        // Without Next, and with nothing held, the repository names the photo at once. A success
        // here shows that the failed shot left no state that blocks the next.
        _repository.Next = null;
        _host.Await(() => _camera.ShootPicture(CancellationToken.None), 120);
        Assert.Equal("保存", _camera.LastMessage!.Value.Message);
    }

    [Fact]
    public void Put_away_the_finder_draws_nothing_and_a_shot_ending_then_leaves_it_off()
    {
        _host.Run(_camera.Activate);
        // Three steps must add exactly three draws, so the finder is known to draw once a frame
        // before it is put away.
        var finderDraws = Finder.TargetTexture!.CameraDrawCount;
        _host.Step(3);
        Assert.Equal(finderDraws + 3, Finder.TargetTexture.CameraDrawCount);

        var shot = _host.Run(() => _camera.ShootPicture(CancellationToken.None).AsTask());
        // The shot is still running here. A finished shot normally switches the finder back on,
        // which must not happen once the camera is put away.
        _host.Run(_camera.DeActivate);
        _host.Await(shot, 120);

        Assert.False(Finder.Enabled);
        Assert.False(_camera.GameObject.Transform.Find("Root")!.GameObject.ActiveSelf);
    }

    /// <summary>Names each photo as the desktop would, or does what the test says; can hold a save until released.</summary>
    private sealed class SteeredRepository : ISnapShotRepository
    {
        /// <summary>
        /// Null means saves answer at once. A released task stays here and answers later saves too.
        /// </summary>
        private TaskCompletionSource<string?>? _held;

        public int Calls { get; private set; }

        public (int Width, int Height) LastSize { get; private set; }

        public Color? LastPixel { get; private set; }

        /// <summary>
        /// When set, it wins over a held save.
        /// </summary>
        public Func<CancellationToken, ValueTask<string?>>? Next { get; set; }

        /// <summary>
        /// Asynchronous continuations keep Release from running the waiting shot's code inside
        /// SetResult, on the caller's stack.
        /// </summary>
        public void Hold() => _held = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Needs an earlier Hold, and works once for each Hold, since SetResult throws on a
        /// completed task.
        /// </summary>
        public void Release(string name) => _held!.SetResult(name);

        public ValueTask<string?> SaveTexture(Texture2D? texture, string fileName, CancellationToken cancellationToken)
        {
            // The call is recorded before any answer is chosen, so Calls and the picture's data
            // are there even when Next throws. The pixel is read now because the controller
            // destroys the texture at its next shot.
            Calls++;
            LastSize = texture is null ? default : (texture.Width, texture.Height);
            LastPixel = texture?.GetPixel(5, 5);
            if (Next is { } next)
            {
                return next(cancellationToken);
            }

            return _held is { } held ? new ValueTask<string?>(held.Task) : new ValueTask<string?>($"{fileName}_No-{Calls}.jpg");
        }
    }
}
