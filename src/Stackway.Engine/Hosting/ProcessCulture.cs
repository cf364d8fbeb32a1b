using System.Globalization;

namespace Stackway.Engine.Hosting;

/// <summary>
/// The process's culture, settled before anything formats, parses or compares text. A locale the runtime
/// cannot make a culture of ("x", "en US") used to abort the process at its first culture lookup: the
/// runtime builds that lookup's error message in the very culture it is looking up, and recurses.
/// </summary>
public static class ProcessCulture
{
    /// <summary>The locale variables in the order POSIX gives them weight.</summary>
    public static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>"NAME=value" of the locale variable that named no culture; null when the locale was fine or said nothing.</summary>
    public static string? Malformed { get; private set; }

    /// <summary>
    /// Call first thing in Main; later calls do nothing. With a locale that names no culture, the whole
    /// process (every thread) runs in the invariant culture; the returned warning says so. Null when nothing
    /// needed doing.
    /// </summary>
    public static string? Settle() => Settle(Environment.GetEnvironmentVariable);

    // once per process: a program (or a test host) that runs the game's entry again changes nothing
    private static int _settled;

    private static string? Settle(Func<string, string?> env)
    {
        if (Interlocked.Exchange(ref _settled, 1) != 0) return null;
        // the interface culture is where error messages are looked up: pinned, the lookup below can fail normally
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        var picked = CultureInfo.CurrentCulture; // the runtime's own choice; invariant when the name was bad
        if (picked.Name.Length > 0 || OperatingSystem.IsWindows())
        {
            // the interface culture comes from the system again, as it would have
            CultureInfo.DefaultThreadCurrentUICulture = null;
            return null;
        }
        // Elsewhere the interface culture is the same user default: it would be invariant too, and looking it
        // up afresh would meet the same bad name. So it stays pinned.
        var (variable, value) = LocaleVariable(env);
        if (variable == null || !IsMalformed(value)) return null;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        Malformed = variable + "=" + value;
        return $"The locale {variable}=\"{value}\" names no language this system knows; running in the invariant culture, in English.";
    }

    /// <summary>The first locale variable that is set and not empty, with its value; (null, null) when none is.</summary>
    public static (string? Name, string? Value) LocaleVariable(Func<string, string?> env)
    {
        foreach (string name in LocaleVariables)
        {
            string? v = env(name);
            if (!string.IsNullOrEmpty(v)) return (name, v);
        }
        return (null, null);
    }

    /// <summary>
    /// True when a POSIX locale ("de_DE.UTF-8@euro", "C", "en US") is neither one that says nothing ("C",
    /// "POSIX", "C.UTF-8") nor one whose language and region make a culture name.
    /// </summary>
    public static bool IsMalformed(string? locale) => locale != null && !SaysNothing(locale) && CultureNameOf(locale) == null;

    /// <summary>"C", "POSIX" and their codeset forms: the default locale, which leaves the culture invariant.</summary>
    public static bool SaysNothing(string locale)
    {
        string s = LanguageAndRegion(locale);
        return s.Length == 0 || s == "C" || s == "POSIX";
    }

    /// <summary>The culture name of a POSIX locale's language and region ("de_DE.UTF-8" → "de-DE"); null when they make none.</summary>
    public static string? CultureNameOf(string locale)
    {
        string name = LanguageAndRegion(locale).Replace('_', '-');
        if (name.Length == 0) return null;
        try
        {
            return CultureInfo.GetCultureInfo(name).Name;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    // "language[_territory][.codeset][@modifier]" without the codeset and modifier
    private static string LanguageAndRegion(string locale)
    {
        string s = locale.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        return cut >= 0 ? s[..cut] : s;
    }
}
