using System.Net;

namespace Platform.Services;

/// <summary>
/// Follows a redirect only to an address the caller's rule accepts; one it refuses ends the request with the redirect's
/// answer, so a server cannot send the game's data on to a place the settings would never allow.
/// </summary>
public sealed class CheckedRedirectHandler : DelegatingHandler
{
    public const int MaxRedirects = 5;

    private readonly Func<Uri, string?> _refusal;

    /// <param name="refusal">Why an address is refused, or null when it may be followed.</param>
    public CheckedRedirectHandler(Func<Uri, string?> refusal, HttpMessageHandler? inner = null)
        : base(inner ?? new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        ArgumentNullException.ThrowIfNull(refusal);
        _refusal = refusal;
    }

    /// <summary>Raised with the address and the reason when a redirect is not followed.</summary>
    public event Action<Uri, string>? Refused;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Content is not null)
        {
            // The body may be sent again after a redirect that keeps the method.
            await request.Content.LoadIntoBufferAsync(cancellationToken).ConfigureAwait(false);
        }

        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        for (var hops = 0; hops < MaxRedirects && IsRedirect(response.StatusCode) && response.Headers.Location is { } location; hops++)
        {
            var target = location.IsAbsoluteUri ? location : new Uri(request.RequestUri!, location);
            if (_refusal(target) is { } reason)
            {
                Refused?.Invoke(target, reason);
                return response;
            }

            var keepsMethod = response.StatusCode is HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
            var next = new HttpRequestMessage(keepsMethod ? request.Method : HttpMethod.Get, target)
            {
                Content = keepsMethod ? request.Content : null,
                Version = request.Version,
            };
            foreach (var header in request.Headers)
            {
                next.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }

            response.Dispose();
            request = next;
            response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }

        return response;
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
}
