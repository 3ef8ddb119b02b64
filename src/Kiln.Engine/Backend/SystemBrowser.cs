using System.ComponentModel;
using System.Diagnostics;
using Kiln.Engine.Services;

namespace Kiln.Engine.Backend;

/// <summary>
/// Opens web addresses in the desktop's browser through xdg-open (Debian package xdg-utils). The
/// address is passed as one argument, never through a shell, and only http and https addresses are opened.
/// </summary>
public static class SystemBrowser
{
    /// <summary>The opener program, looked up on PATH.</summary>
    public const string Opener = "xdg-open";

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Starts the opener on <paramref name="url"/> without waiting for it; false (logged) when it could not start.</summary>
    public static bool Open(string url)
    {
        if (!IsWebAddress(url)) return Refuse(url);
        try
        {
            var start = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardError = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception ex)
        {
            EngineLog.Warning($"The system browser could not be started for {url}: {Opener} failed ({ex.Message}); install the Debian package xdg-utils.");
            return false;
        }
    }

    internal static bool Refuse(string? url)
    {
        EngineLog.Warning($"Not opened in the system browser: '{url}' is not an http or https address.");
        return false;
    }
}
