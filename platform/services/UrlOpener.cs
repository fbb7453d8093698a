using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Platform.Services;

/// <summary>Opens a web address in the system's web browser.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the browser.</summary>
    /// <exception cref="ArgumentException"><paramref name="url"/> is not an absolute http or https address.</exception>
    /// <exception cref="InvalidOperationException">The system's opener could not be started.</exception>
    void Open(string url);
}

/// <summary>Checks that a text is a web address that may be handed to the browser.</summary>
public static class WebAddress
{
    /// <summary>The address as an absolute http or https URI with a host.</summary>
    /// <exception cref="ArgumentException">Anything else: other schemes, relative or malformed addresses, control characters.</exception>
    public static Uri Parse(string? url, string parameterName = "url")
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            throw new ArgumentException("A web address is needed; it is empty.", parameterName);
        }

        if (url.Any(char.IsControl) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            throw new ArgumentException($"\"{url}\" is not an absolute web address.", parameterName);
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException($"\"{url}\" is not an http or https address; only those are opened.", parameterName);
        }

        if (string.IsNullOrEmpty(uri.Host))
        {
            throw new ArgumentException($"\"{url}\" names no host.", parameterName);
        }

        return uri;
    }
}

/// <summary>
/// The desktop's opener: xdg-open on Linux, open on macOS, the shell's URL association on Windows. The address is checked
/// first and passed as one argument, never through a command line a shell would read.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var uri = WebAddress.Parse(url);
        var start = StartInfoFor(uri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            throw new InvalidOperationException($"The web browser could not be started for {uri.AbsoluteUri}: {e.Message}", e);
        }
    }

    /// <summary>How <paramref name="uri"/> is handed over on this system: as one argument, or to the shell's URL association on Windows.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        var absoluteUri = WebAddress.Parse(uri.OriginalString, nameof(uri)).AbsoluteUri;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            // The shell opens the URL association itself; no command interpreter reads the address.
            return new ProcessStartInfo(absoluteUri) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(absoluteUri);
        return start;
    }
}
