using App.Utilities;
using Platform.Services;
using Platform.Tasks;
using R3;

namespace App.Systems.Users;

/// <summary>
/// The logged-in platform user, asked of the headset platform service once, with a time limit, and kept. A failed or
/// late answer leaves it unknown, and the next request asks again. One request runs at a time.
/// </summary>
public sealed class OculusPlatformManager : IDisposable
{
    private readonly IHeadsetPlatformService _service;
    private readonly ReactiveProperty<bool> _isInitialized = new(false);
    private readonly SemaphoreSlim _initializeSemaphore = new(1, 1);

    public OculusPlatformManager(IHeadsetPlatformService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _service = service;
    }

    /// <summary>The logged-in user; empty until a fetch succeeds.</summary>
    public PlatformUser<ulong> User { get; private set; }

    public ReadOnlyReactiveProperty<bool> IsInitialized => _isInitialized;

    /// <summary>The user, fetched first if unknown. <paramref name="ct"/> cancels only the wait for a running request.</summary>
    public async ValueTask<Result<PlatformUser<ulong>>> TryGetUserId(float timeoutSecond, CancellationToken ct)
    {
        await _initializeSemaphore.WaitAsync(ct);

        // A release can hand the slot over just as the wait is cancelled; a cancelled caller still makes no request.
        if (ct.IsCancellationRequested)
        {
            _initializeSemaphore.Release();
            ct.ThrowIfCancellationRequested();
        }

        try
        {
            if (_isInitialized.Value)
            {
                return Result<PlatformUser<ulong>>.Ok(User);
            }

            await Initialize(timeoutSecond);
            return new Result<PlatformUser<ulong>>(_isInitialized.Value, User);
        }
        finally
        {
            _initializeSemaphore.Release();
        }
    }

    /// <summary>Fetches the user once; waits at most <paramref name="timeoutSecond"/> seconds of frame time for the answer.</summary>
    public async ValueTask Initialize(float timeoutSecond)
    {
        if (_isInitialized.Value)
        {
            return;
        }

        using var timeoutCts = new CancellationTokenSource();
        var request = _service.GetLoggedInUserAsync(CancellationToken.None);
        var timeout = WaitTimeout(timeoutSecond, timeoutCts.Token);
        var first = await Task.WhenAny(request, timeout);
        timeoutCts.Cancel();
        if (first != request)
        {
            // Too late: the answer, when it comes, is dropped.
            request.Forget();
            return;
        }

        var answer = await request;
        if (answer.IsError)
        {
            return;
        }

        User = new PlatformUser<ulong>(answer.Data.Id, answer.Data.DisplayName);
        _isInitialized.Value = true;
    }

    private static async Task WaitTimeout(float seconds, CancellationToken ct)
        => await Frame.Delay(Math.Max(0f, seconds), ignoreTimeScale: false, FramePhase.Update, ct).SuppressCancellationThrow();

    public void Dispose()
    {
        _isInitialized.Dispose();
        _initializeSemaphore.Dispose();
    }
}
