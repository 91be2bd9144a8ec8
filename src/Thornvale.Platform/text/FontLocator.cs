/*
 * Searches for a Latin font and for Chinese-capable fonts, returning file paths paired with
 * sub-font indices. FindLatin takes the first known path that exists and asks fontconfig only
 * after that, while FindCjk puts fontconfig's answers ahead of the known paths. Both send a
 * command line through a replaceable runner, by default RunFontconfig, and read its output with
 * ParseLines. A runner that yields null counts as no matches. Paths are checked for existence
 * only; whether the font can be read is left to the caller.
 */
using System.Diagnostics;

namespace Thornvale.Platform;

/// <summary>Finds the font files of the chain on this machine: fontconfig first, then the usual install paths.</summary>
public static class FontLocator
{
    /// <summary>
    /// Order is preference: the first file that exists wins, at sub-font index 0.
    /// </summary>
    public static readonly string[] LatinPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:/Windows/Fonts/arial.ttf",
    ];

    /// <summary>Known CJK files with the sub-font index of the Simplified Chinese face in collections.</summary>
    public static readonly (string path, int index)[] CjkPaths =
    [
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
        ("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", 2),
        ("/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc", 2),
        ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),
        ("/usr/share/fonts/truetype/droid/DroidSansFallback.ttf", 0),
        ("/usr/share/fonts/google-droid/DroidSansFallback.ttf", 0),
        ("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
        ("/usr/share/fonts/wenquanyi/wqy-microhei/wqy-microhei.ttc", 0),
        ("/System/Library/Fonts/PingFang.ttc", 0),
        ("C:/Windows/Fonts/msyh.ttc", 0),
    ];

    public static (string path, int index)? FindLatin(Func<string, string?>? runFontconfig = null, IEnumerable<string>? knownPaths = null)
    {
        // A hit here returns before any process is started. Passing an empty list, unlike null,
        // skips the built-in paths and leaves only fontconfig.
        foreach (var p in knownPaths ?? LatinPaths) if (File.Exists(p)) return (p, 0);
        var run = runFontconfig ?? RunFontconfig;
        var line = run("fc-match -f %{file}|%{index} sans-serif:lang=en");
        foreach (var c in ParseLines(line))
            if (File.Exists(c.path)) return (c.path, c.index);
        return null;
    }

    /// <summary>Chinese-capable fonts: the ones fontconfig lists for zh (Simplified faces first), then known paths.</summary>
    public static List<(string path, int index)> FindCjk(Func<string, string?>? runFontconfig = null,
        IEnumerable<(string path, int index)>? knownPaths = null)
    {
        var run = runFontconfig ?? RunFontconfig;
        // The doubled backslash keeps a literal \n in the command, which SplitArgs turns into a
        // real newline so that each font gets its own line. The sort is stable, so fonts of equal
        // preference stay in fontconfig's order.
        var listed = ParseLines(run("fc-list -f %{file}|%{index}|%{family}\\n :lang=zh"))
            .Where(c => File.Exists(c.path))
            .OrderBy(c => Preference(c.path, c.family))
            .Select(c => (c.path, c.index));
        var result = new List<(string, int)>();
        // Duplicates are judged by path and index together, so two faces of one collection both
        // stay, and a known path fontconfig already listed keeps its earlier place.
        foreach (var c in listed.Concat((knownPaths ?? CjkPaths).Where(k => File.Exists(k.path))))
            if (!result.Contains(c)) result.Add(c);
        return result;
    }

    // Simplified Chinese faces draw the game's texts as players expect; other CJK faces are the fallback.
    private static int Preference(string path, string family)
    {
        // Lower sorts first: "Noto Sans CJK SC" gives 0, a wqy file without such a family name
        // gives 1, "Noto Sans CJK JP" gives 2.
        if (family.Contains(" SC", StringComparison.Ordinal) || family.Contains("CN", StringComparison.Ordinal)) return 0;
        if (path.Contains("Droid", StringComparison.OrdinalIgnoreCase) || path.Contains("wqy", StringComparison.OrdinalIgnoreCase)) return 1;
        return 2;
    }

    internal static IEnumerable<(string path, int index, string family)> ParseLines(string? output)
    {
        if (string.IsNullOrEmpty(output)) yield break;
        foreach (var raw in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split('|');
            if (parts.Length < 2 || parts[0].Length == 0) continue;
            // A missing or negative index falls back to 0 rather than dropping the font.
            if (!int.TryParse(parts[1], out var index) || index < 0) index = 0;
            yield return (parts[0], index, parts.Length > 2 ? parts[2] : "");
        }
    }

    /// <summary>
    /// The command must be a program name, a space, then arguments. A start failure, a timeout or a
    /// non-zero exit code gives null.
    /// </summary>
    private static string? RunFontconfig(string commandLine)
    {
        int space = commandLine.IndexOf(' ');
        var info = new ProcessStartInfo(commandLine[..space])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Arguments are passed one by one so the shell never sees them.
        foreach (var arg in SplitArgs(commandLine[(space + 1)..])) info.ArgumentList.Add(arg);
        try
        {
            using var p = Process.Start(info);
            if (p == null) return null;
            // Output is drained before the wait, because a child blocked on a full pipe would
            // never exit.
            var output = p.StandardOutput.ReadToEnd();
            return p.WaitForExit(5000) && p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system: the known paths remain
        }
    }

    /// <summary>
    /// There is no quoting, so no argument may contain a space.
    /// </summary>
    private static IEnumerable<string> SplitArgs(string s) =>
        s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Replace("\\n", "\n"));
}
