/*
 * Turns a UI face into the path of an installed font file, or null. Each face has a fontconfig
 * pattern and a list of accepted file names; the pattern drives the fc-match query, and the names
 * both vet its answer and drive the folder search that runs when the query yields nothing. No
 * result is kept, so each call repeats the lookup.
 */
using System.Diagnostics;

namespace Streetguard.Engine.UI;

/// <summary>
/// Finds a system TTF for each face at run time (no font files ship with the game): first fontconfig's
/// <c>fc-match</c>, then the usual font folders of Linux, Windows and macOS searched for well-known file names.
/// </summary>
internal static class FontLocator
{
    /// <summary>
    /// Name order matters to the folder search, where earlier names win; for the fc-match answer,
    /// any listed name will do. A new face needs an entry here, or the lookup in Find throws
    /// KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<FontFace, (string Pattern, string[] Files)> Wanted = new()
    {
        [FontFace.Sans] = ("DejaVu Sans:style=Book", new[]
            { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "segoeui.ttf", "arial.ttf", "Arial.ttf" }),
        [FontFace.SansBold] = ("DejaVu Sans:style=Bold", new[]
            { "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "segoeuib.ttf", "arialbd.ttf", "Arial Bold.ttf" }),
        [FontFace.MonoBold] = ("DejaVu Sans Mono:style=Bold", new[]
            { "DejaVuSansMono-Bold.ttf", "LiberationMono-Bold.ttf", "NotoSansMono-Bold.ttf", "FreeMonoBold.ttf", "consolab.ttf", "courbd.ttf", "Courier New Bold.ttf" }),
    };

    /// <summary>A font file for the face, or null when the system has none we can read.</summary>
    public static string? Find(FontFace face)
    {
        var (pattern, files) = Wanted[face];
        var viaFc = FromFontconfig(pattern, files);
        return viaFc ?? FromFolders(files);
    }

    private static string? FromFontconfig(string pattern, string[] files)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            // Each argument is passed separately, so the spaces in a pattern such as "DejaVu
            // Sans:style=Book" need no quoting. The format prints the file path alone.
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            // fc-match always answers; take its answer only when it is one of the faces we asked for.
            return IsUsable(path) && files.Contains(Path.GetFileName(path), StringComparer.OrdinalIgnoreCase) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed; null then sends
            // Find on to the folders.
            return null;
        }
    }

    private static string? FromFolders(string[] files)
    {
        var opts = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        // Names form the outer loop, so preference beats location: DejaVuSans.ttf in
        // /usr/share/fonts is chosen over LiberationSans-Regular.ttf in ~/.fonts.
        foreach (var name in files)
            foreach (var dir in Folders())
            {
                if (!Directory.Exists(dir)) continue;
                try
                {
                    // The enumeration is lazy: it stops at the first match, and errors met while
                    // walking surface here, inside the try, so a failing folder only moves the
                    // search to the next.
                    var hit = Directory.EnumerateFiles(dir, name, opts).FirstOrDefault();
                    if (hit != null && IsUsable(hit)) return hit;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        return null;
    }

    /// <summary>
    /// Yields per-user Unix and macOS folders before the shared ones. Empty bases are skipped,
    /// since combining one would give a path relative to the working directory.
    /// </summary>
    private static IEnumerable<string> Folders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) yield return Path.Combine(xdg, "fonts");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return Path.Combine(home, "Library", "Fonts");
        }
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        string win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(win)) yield return win;
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (!string.IsNullOrEmpty(local)) yield return Path.Combine(local, "Microsoft", "Windows", "Fonts");
        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts";
    }

    /// <summary>
    /// Rejects the empty path left when fc-match prints nothing, and other font formats such as
    /// .ttc collections.
    /// </summary>
    private static bool IsUsable(string path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
