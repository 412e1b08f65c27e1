/*
 * Finds the paths of a regular and a bold font file. Find fills each path from the first source
 * that yields an existing file and leaves later sources to fill only what is still null. FcMatch
 * asks the fc-match program, and its failure to start counts as no answer, so the search goes on
 * to the fixed lists.
 */
namespace MesaBank.Desktop;

/// <summary>
/// From Find, Bold is null only when Regular is null too.
/// </summary>
public sealed record FontFiles(string? Regular, string? Bold)
{
    /// <summary>A setting first (MESABANK_FONT, MESABANK_FONT_BOLD), then fontconfig, then well-known paths.</summary>
    public static FontFiles Find()
    {
        // A variable that is unset, empty or names a missing file gives null, so the search
        // continues.
        string? reg = Existing(Environment.GetEnvironmentVariable("MESABANK_FONT"));
        string? bold = Existing(Environment.GetEnvironmentVariable("MESABANK_FONT_BOLD"));
        // Both questions at once: each is a process of its own.
        var boldMatch = bold == null ? Task.Run(() => FcMatch("sans-serif:style=Bold")) : null;
        // Runs on this thread while the bold query runs on the pool; reading Result below waits
        // for that one.
        reg ??= FcMatch("sans-serif:style=Regular");
        bold ??= boldMatch?.Result;
        // Asked of the system: Windows may live on another drive than C:.
        string windows = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.Fonts) : "";
        // Order is priority. Off Windows the last two entries are empty strings, which File.Exists
        // rejects.
        string[] regulars =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf",
            "/Library/Fonts/Arial.ttf", Windows(windows, "segoeui.ttf"), Windows(windows, "arial.ttf"),
        };
        string[] bolds =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf", Windows(windows, "segoeuib.ttf"), Windows(windows, "arialbd.ttf"),
        };
        reg ??= regulars.FirstOrDefault(File.Exists);
        // Without a bold file, bold text uses the regular one; this must follow the line that
        // settles reg.
        bold ??= bolds.FirstOrDefault(File.Exists) ?? reg;
        return new FontFiles(reg, bold);
    }

    /// <summary>A font of the Windows folder; nothing (an empty path) elsewhere.</summary>
    private static string Windows(string folder, string file) => folder.Length > 0 ? Path.Combine(folder, file) : "";

    private static string? Existing(string? p) => !string.IsNullOrEmpty(p) && File.Exists(p) ? p : null;

    private static string? FcMatch(string pattern)
    {
        try
        {
            // The format makes fc-match print only the file's path. Redirecting output requires
            // UseShellExecute to be false.
            var psi = new System.Diagnostics.ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = System.Diagnostics.Process.Start(psi);
            if (p == null) return null;
            // Read before waiting: a child blocked on a full output pipe would not exit.
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            // Only TrueType/OpenType outlines load; fontconfig may answer with something else.
            return (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        catch (InvalidOperationException) { return null; }
    }
}
