using System.Diagnostics;
using Rondu.Platform.Diagnostics;

namespace Rondu.Platform.Text;

/// <summary>
/// Finds a font that has Japanese glyphs: an explicit file (the --font option or a setting), else the
/// RONDU_FONT environment variable, else fontconfig's match for Japanese, else the usual Windows and
/// macOS fonts and a few well-known Linux paths. When none has Japanese glyphs it falls back to any font
/// it can find and logs one warning saying Japanese text will not show.
/// </summary>
public static class FontLocator
{
    /// <summary>Text that must have glyphs for a font to count as Japanese-capable.</summary>
    public const string JapaneseProbe = "ドン日本語あ";

    private static readonly string[] WellKnownJapaneseFonts =
    [
        // Windows
        @"C:\Windows\Fonts\YuGothM.ttc",
        @"C:\Windows\Fonts\YuGothR.ttc",
        @"C:\Windows\Fonts\meiryo.ttc",
        @"C:\Windows\Fonts\msgothic.ttc",
        // macOS
        "/System/Library/Fonts/ヒラギノ角ゴシック W4.ttc",
        "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        // Linux distributions' usual places, for machines without fontconfig's tools
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    private static readonly string[] WellKnownAnyFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
    ];

    /// <summary>
    /// The font to use. <paramref name="hasJapanese"/> decides whether a candidate really covers Japanese
    /// (the rasteriser checks the file); it defaults to "the file exists".
    /// Returns null only when no font file at all was found.
    /// </summary>
    public static FontSource? Locate(string? explicitPath, Func<FontSource, bool>? hasJapanese = null,
        Func<string, bool>? fileExists = null, Func<string, FontSource?>? fontconfigMatch = null)
    {
        fileExists ??= File.Exists;
        hasJapanese ??= _ => true;
        fontconfigMatch ??= FontconfigMatch;

        foreach (var candidate in Candidates(explicitPath, fileExists, fontconfigMatch))
        {
            if (hasJapanese(candidate)) return candidate;
            Log.Info($"text: {candidate} has no Japanese glyphs, looking further");
        }

        var fallback = fontconfigMatch("sans-serif")
                       ?? WellKnownAnyFonts.Where(fileExists).Select(p => new FontSource(p, 0, "fallback")).FirstOrDefault();
        Log.Warning(fallback is null
            ? "text: no font found at all; text will not be drawn. Install a font with Japanese glyphs (for example fonts-ipafont-gothic) or pass --font FILE."
            : $"text: no font with Japanese glyphs found; using {fallback.Path}, Japanese text will show as boxes. Install one (for example fonts-ipafont-gothic) or pass --font FILE.");
        return fallback is null ? null : fallback with { FoundBy = "fallback" };
    }

    private static IEnumerable<FontSource> Candidates(string? explicitPath, Func<string, bool> fileExists,
        Func<string, FontSource?> fontconfigMatch)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            if (fileExists(explicitPath)) yield return new FontSource(Path.GetFullPath(explicitPath), 0, "--font");
            else Log.Warning($"text: font file {explicitPath} does not exist, looking for a system font");
        }
        var env = Environment.GetEnvironmentVariable("RONDU_FONT");
        if (!string.IsNullOrWhiteSpace(env) && env != explicitPath)
        {
            if (fileExists(env)) yield return new FontSource(Path.GetFullPath(env), 0, "RONDU_FONT");
            else Log.Warning($"text: RONDU_FONT names {env}, which does not exist");
        }
        var fc = fontconfigMatch(":lang=ja");
        if (fc is not null && fileExists(fc.Path)) yield return fc;
        foreach (var path in WellKnownJapaneseFonts)
            if (fileExists(path)) yield return new FontSource(path, 0, "well-known path");
    }

    /// <summary>Asks fontconfig (fc-match) for the best font for a pattern; null when fontconfig is absent.</summary>
    public static FontSource? FontconfigMatch(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("--format=%{file}\n%{index}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { /* already gone */ } return null; }
            if (p.ExitCode != 0) return null;
            var lines = output.Split('\n');
            if (lines.Length < 1 || string.IsNullOrWhiteSpace(lines[0])) return null;
            var index = lines.Length > 1 && int.TryParse(lines[1].Trim(), out var i) ? i : 0;
            return new FontSource(lines[0].Trim(), index, $"fontconfig '{pattern}'");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
