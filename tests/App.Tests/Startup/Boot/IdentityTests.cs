/*
 * Covers three sources of identity: the install id kept in preferences, the platform user fetched
 * through OculusPlatformManager, and the local platform service that reads a profile file or the
 * OS user. The manager tests use ScriptedPlatformService, which counts requests and answers only
 * when told to, so a test controls whether an answer comes before, during or after a request.
 * Tests that need files work in a uniquely named temp folder and delete it in a finally block.
 */
using App.Systems.Users;
using Platform.Hosting;
using Platform.Services;
using Platform.Storage;

namespace App.Tests.Startup.Boot;

public sealed class IdentityTests
{
    [Fact]
    public void The_install_id_is_made_once_saved_at_once_and_kept_by_the_next_run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vorlen-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            // This block ends the first run before the second opens the same folder, so the second
            // can only know the id from disk.
            using (var run = BootHosts.WithServices(dataDirectory: folder))
            {
                first = run.Resolve<UserIdManager>().GetId();
                Assert.Equal(first, run.Resolve<UserIdManager>().GetId());

                // On disk before the run ends: a crash right after the id went out must not lose it.
                Assert.Equal(first, new FilePreferences(folder, _ => { }).GetString(UserIdManager.UserIdKey));
            }

            using var next = BootHosts.WithServices(dataDirectory: folder);
            // The shape of a GUID in "N" format: 32 lowercase hex digits without dashes.
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, next.Resolve<UserIdManager>().GetId());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_stored_id_is_returned_as_it_is()
    {
        using var host = BootHosts.WithServices();
        var preferences = host.Resolve<IPreferences>();
        // The text is plainly no GUID, so getting it back unchanged shows that a stored id is
        // neither validated nor replaced.
        preferences.SetString(UserIdManager.UserIdKey, "not-a-guid at all");

        Assert.Equal("not-a-guid at all", host.Resolve<UserIdManager>().GetId());
    }

    [Fact]
    public void Two_callers_in_one_frame_share_one_platform_request()
    {
        using var host = GameHost.Create();
        var service = new ScriptedPlatformService();
        var manager = new OculusPlatformManager(service);

        // Both calls start inside one Run, before any answer exists, so the second finds the first
        // still pending. The limit of 600 is far more than the few steps taken, so neither call
        // times out.
        var (first, second) = host.Run(() => (manager.TryGetUserId(600f, CancellationToken.None).AsTask(), manager.TryGetUserId(600f, CancellationToken.None).AsTask()));
        host.Step(3);
        service.Answer();
        var a = host.Await(first);
        var b = host.Await(second);

        Assert.Equal(1, service.Requests);
        Assert.True(a.IsSuccess && b.IsSuccess);
        Assert.Equal((42UL, "Noriva"), (a.Value.Id, a.Value.DisplayName));
        Assert.Equal((42UL, "Noriva"), (b.Value.Id, b.Value.DisplayName));
    }

    [Fact]
    public void A_late_answer_fails_and_the_next_request_asks_again()
    {
        using var host = GameHost.Create();
        var service = new ScriptedPlatformService();
        var manager = new OculusPlatformManager(service);

        // Nobody answers, so the wait of 0.5 runs out; the user id stays 0, its value while no
        // user is known.
        var late = host.Await(() => manager.TryGetUserId(0.5f, CancellationToken.None));
        Assert.False(late.IsSuccess);
        Assert.Equal(0UL, manager.User.Id);

        // Renew must come before Answer. The other way round, the answer would complete the old
        // task, which belongs to the request that already timed out, and the next request would
        // wait on a fresh one.
        service.Renew();
        service.Answer();
        var next = host.Await(() => manager.TryGetUserId(0.5f, CancellationToken.None));

        Assert.True(next.IsSuccess);
        Assert.Equal(42UL, manager.User.Id);
        // A count of two shows that a timed-out request is not kept and reused.
        Assert.Equal(2, service.Requests);
    }

    [Fact]
    public void An_error_answer_fails_and_leaves_the_user_unknown()
    {
        using var host = GameHost.Create();
        var service = new ScriptedPlatformService();
        // Answered before the request is made, so the manager receives a task that is already
        // complete. The error arrives as a message and not as an exception, and has to come out as
        // a failed result.
        service.Answer(fails: true);
        var manager = new OculusPlatformManager(service);

        var result = host.Await(() => manager.TryGetUserId(5f, CancellationToken.None));

        Assert.True(result.IsErr());
        Assert.False(manager.IsInitialized.CurrentValue);
    }

    [Fact]
    public void A_caller_cancelled_while_another_request_runs_ends_without_a_request_of_its_own()
    {
        using var host = GameHost.Create();
        var service = new ScriptedPlatformService();
        var manager = new OculusPlatformManager(service);
        using var cts = new CancellationTokenSource();

        // The first call makes the request and the second waits behind it; only the second has a
        // token that gets cancelled.
        var (running, waiting) = host.Run(() => (manager.TryGetUserId(600f, CancellationToken.None).AsTask(), manager.TryGetUserId(600f, cts.Token).AsTask()));
        cts.Cancel();
        service.Answer();

        // Whether the cancellation or the release reaches the waiting caller first, it ends cancelled without a request.
        Assert.ThrowsAny<OperationCanceledException>(() => host.Await(waiting));
        // The other caller's cancellation must not spoil the request that was already running.
        Assert.True(host.Await(running).IsSuccess);
        Assert.Equal(1, service.Requests);
    }

    [Fact]
    public void The_local_platform_user_comes_from_the_profile_file_else_from_the_os_user()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vorlen-user-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = GameHost.Create();
            // The OS user name comes from a delegate, so the result does not depend on the machine
            // running the test.
            var service = new LocalHeadsetPlatformService(folder, () => "kaito");
            service.Initialize();

            var fromOs = host.Await(service.GetLoggedInUserAsync());
            // Written after the first answer and without a new Initialize, so the service has to
            // look for the profile on each request.
            File.WriteAllText(Path.Combine(folder, LocalHeadsetPlatformService.ProfileFileName), """{ "userId": 7001, "displayName": "Mira" }""");
            var fromFile = host.Await(service.GetLoggedInUserAsync());
            // The JSON lacks its closing brace. A broken profile must give an error that names the
            // file, not fall back silently to the OS user.
            File.WriteAllText(Path.Combine(folder, LocalHeadsetPlatformService.ProfileFileName), """{ "userId": 0 """);
            var broken = host.Await(service.GetLoggedInUserAsync());

            Assert.Equal(LocalHeadsetPlatformService.FromOsUser("kaito"), fromOs.Data);
            Assert.NotEqual(0UL, fromOs.Data.Id);
            Assert.Equal(new HeadsetPlatformUser(7001, "Mira"), fromFile.Data);
            Assert.True(broken.IsError);
            Assert.Contains(LocalHeadsetPlatformService.ProfileFileName, broken.ErrorMessage, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A platform service whose answer the test gives, counting its requests.</summary>
    private sealed class ScriptedPlatformService : IHeadsetPlatformService
    {
        /// <summary>
        /// Every request gets this source's task until Renew replaces it; tasks handed out earlier
        /// stay tied to the old source.
        /// </summary>
        private TaskCompletionSource<HeadsetPlatformMessage<HeadsetPlatformUser>> _answer = New();

        public int Requests { get; private set; }

        public bool IsInitialized => true;

        public void Initialize(string? applicationId = null)
        {
        }

        public Task<HeadsetPlatformMessage<HeadsetPlatformUser>> GetLoggedInUserAsync(CancellationToken cancellationToken = default)
        {
            Requests++;
            return _answer.Task;
        }

        /// <summary>
        /// TrySetResult keeps the first answer, so a second call without Renew between them changes
        /// nothing.
        /// </summary>
        public void Answer(bool fails = false)
            => _answer.TrySetResult(fails
                ? HeadsetPlatformMessage<HeadsetPlatformUser>.Error("no user")
                : HeadsetPlatformMessage<HeadsetPlatformUser>.Ok(new HeadsetPlatformUser(42, "Noriva")));

        /// <summary>Later requests get a new answer, not yet given.</summary>
        public void Renew() => _answer = New();

        // Continuations run inside Answer, on the main thread: the host steps game time far faster than the thread pool
        // would deliver them, and a late delivery would look like a timeout.
        private static TaskCompletionSource<HeadsetPlatformMessage<HeadsetPlatformUser>> New() => new();
    }
}
