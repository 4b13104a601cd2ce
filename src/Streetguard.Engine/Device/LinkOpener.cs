using System.Diagnostics;
using Streetguard.Engine.Core;

namespace Streetguard.Engine.Device;

/// <summary>
/// Opens store and web links with the desktop's opener. Only absolute http and https links are opened,
/// and the link goes to the opener as a single argument, never through a shell.
/// </summary>
public sealed class LinkOpener
{
    /// <summary>Where opened links go instead of the desktop (tests, headless, smoke runs).</summary>
    public Action<string>? Override { get; set; }

    /// <summary>Every link handed on, for diagnostics.</summary>
    public List<string> Opened { get; } = new();

    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>Opens <paramref name="url"/> when it is an http(s) link; anything else is logged and ignored.</summary>
    public bool Open(string? url)
    {
        if (!IsOpenable(url, out var uri))
        {
            Log.Warn($"Link ignored (only http and https links open): '{url}'");
            return false;
        }
        string link = uri!.AbsoluteUri;
        Opened.Add(link);
        if (Override != null)
        {
            Override(link);
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(link);
            using var p = Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn("No link opener on this desktop: " + e.Message);
            return false;
        }
    }
}
