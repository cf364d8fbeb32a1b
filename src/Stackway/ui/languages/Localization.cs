using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Stackway.Engine.Device;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Scenes;

namespace Stackway.UI.Languages;

/// <summary>One translated text.</summary>
[Serializable]
public sealed class SerializableDictionnary
{
    // given by the table that makes it
    public string key = null!;
    public string value = null!;

    public SerializableDictionnary() { }
    public SerializableDictionnary(string key, string value) => (this.key, this.value) = (key, value);
}

/// <summary>All texts of one language.</summary>
[Serializable]
public sealed class LocalizationDictionaries
{
    public string language = null!; // given by the table that makes it
    public bool isCompleted;
    /// <summary>Off: never chosen from the device's language.</summary>
    public bool isIncluded = true;
    public List<SerializableDictionnary> dictionaries = new();
}

/// <summary>The translation table: one dictionary per language, in table order.</summary>
[Serializable]
public sealed class LocalizationPool
{
    public bool allNone = true;
    public List<LocalizationDictionaries> localizationDictionaries = new();
}

/// <summary>
/// Picks the player's language and answers lookups by key. One lives for the whole run; a miss logs and
/// yields the empty string, so a missing translation blanks a text instead of failing.
/// </summary>
public sealed class Localization : Component
{
    public static ref Localization? instance => ref instanceSlot.Ref;
    private static readonly GameLocal<Localization?> instanceSlot = new();

    public LocalizationPool? actualPool;
    public string[] dictionnaryKeys = Array.Empty<string>();
    /// <summary>Development builds: this language instead of the device's.</summary>
    public string forcedLanguage = "";
    public string deviceLanguage = "EN";
    /// <summary>−1 until a language is chosen.</summary>
    public int languageIndex = -1;

    /// <summary>Where the device's language comes from; tests replace it.</summary>
    public static ref Func<string> SystemLocale => ref SystemLocaleSlot.Ref;
    private static readonly GameLocal<Func<string>> SystemLocaleSlot = new(() => DeviceLanguage.SystemLocale);

    /// <summary>
    /// Whether the window can draw every text of a language code; null draws everything. Set by the window
    /// host, so a machine without a font for the device's script shows English instead of boxes.
    /// </summary>
    public static ref Func<string, bool>? CanDisplay => ref CanDisplaySlot.Ref;
    private static readonly GameLocal<Func<string, bool>?> CanDisplaySlot = new();

    protected override void Awake()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = this;
        actualPool ??= LocalizationTable.Pool;
        Init();
        SceneManager.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Init()
    {
        deviceLanguage = DeviceInfo.IsDevelopmentBuild && !string.IsNullOrEmpty(forcedLanguage)
            ? forcedLanguage
            : DeviceLanguage.Chosen(SystemLocale?.Invoke());
        if (deviceLanguage != "EN" && CanDisplay != null && !CanDisplay(deviceLanguage))
        {
            Log.Warning("No font for the texts of " + deviceLanguage + "; using English");
            deviceLanguage = "EN";
        }
        TryToFindAPropperDeviceLanguage();
    }

    public void SetDeviceLanguage(string _language)
    {
        deviceLanguage = _language;
        TryToFindAPropperDeviceLanguage();
    }

    private void DetermineIndex()
    {
        var dicts = actualPool!.localizationDictionaries; // asked only once the pool is known
        for (int i = 0; i < dicts.Count; i++)
            if (dicts[i].language == deviceLanguage && dicts[i].isIncluded)
            {
                languageIndex = i;
                return;
            }
    }

    private void TryToFindAPropperDeviceLanguage()
    {
        if (actualPool == null)
        {
            Log.Warning("NO LOCALIZATION POOL FOUND");
            return;
        }
        DetermineIndex();
        if (languageIndex != -1) return;
        if (deviceLanguage == "EN")
        {
            Log.Info("ENGLISH NOT FOUND IN THE LOCALIZATION POOL");
            return;
        }
        deviceLanguage = "EN";
        DetermineIndex();
        Log.Info(languageIndex != -1 ? "Language switch to english" : "ENGLISH NOT FOUND IN THE LOCALIZATION POOL");
    }

    public string GetTranslation(string _key)
    {
        if (languageIndex == -1) Init();
        if (forcedLanguage != "") Init();
        var dicts = actualPool?.localizationDictionaries;
        if (dicts != null && languageIndex >= 0 && languageIndex < dicts.Count
            && Find(dicts[languageIndex], _key, out var value)) return value;
        Log.Warning("Key " + _key + " NOT founded");
        return "";
    }

    public string GetTranslation(string _key, string _language)
    {
        var dict = Dictionary(_language);
        string searched = _language;
        if (dict == null)
        {
            Log.Info("Language " + _language + " not founded switch to English");
            dict = Dictionary("EN");
            searched = "EN";
            if (dict == null)
            {
                Log.Info("English not found");
                return "";
            }
        }
        if (Find(dict, _key, out var value)) return value;
        Log.Warning("Key " + _key + " not founded for language " + searched);
        return "";
    }

    /// <summary>
    /// The translation of <paramref name="key"/> for code: the live instance's, or the English text when the
    /// game runs without one (tools, tests).
    /// </summary>
    public static string Translate(string key)
    {
        if (instance != null && !instance.IsDestroyed) return instance.GetTranslation(key);
        return LocalizationTable.English(key);
    }

    private LocalizationDictionaries? Dictionary(string language) =>
        actualPool?.localizationDictionaries.FirstOrDefault(d => d.language == language);

    private static bool Find(LocalizationDictionaries dict, string key, [MaybeNullWhen(false)] out string value)
    {
        foreach (var e in dict.dictionaries)
            if (e.key == key)
            {
                value = e.value;
                return true;
            }
        value = null;
        return false;
    }
}

/// <summary>The device's language and its code in the translation table.</summary>
public static class DeviceLanguage
{
    /// <summary>
    /// On Linux the locale variables in POSIX order (LC_ALL, then LC_MESSAGES, then LANG; "C" and "POSIX"
    /// say nothing); elsewhere the system's interface culture.
    /// </summary>
    public static string SystemLocale()
    {
        // a locale that names no language (said once at start-up) counts as none: English
        if (ProcessCulture.Malformed != null) return "";
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var v = Environment.GetEnvironmentVariable(name);
                if (!string.IsNullOrWhiteSpace(v) && v != "C" && v != "POSIX" && !v.StartsWith("C.", StringComparison.Ordinal)) return v;
            }
            return "";
        }
        return CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>The player's chosen language (settings), else the one of <paramref name="systemLocale"/>.</summary>
    public static string Chosen(string? systemLocale)
    {
        string stored = Stackway.Platform.PlayerSettings.Language;
        return stored != "" ? stored : CodeFor(systemLocale);
    }

    /// <summary>Each code's name in its own language, and in English for a font that cannot draw the first.</summary>
    public static (string Own, string English) NameOf(string code) => code switch
    {
        "FR" => ("Français", "French"),
        "DE" => ("Deutsch", "German"),
        "ES" => ("Español", "Spanish"),
        "IT" => ("Italiano", "Italian"),
        "PT" => ("Português", "Portuguese"),
        "RU" => ("Русский", "Russian"),
        "JA" => ("日本語", "Japanese"),
        "ZH-CN" => ("简体中文", "Chinese (simplified)"),
        "ZH-TW" => ("繁體中文", "Chinese (traditional)"),
        _ => ("English", "English"),
    };

    /// <summary>
    /// The table's code for a locale such as "de_DE.UTF-8", "pt-BR", "zh_TW" or "zh-Hans": "EN" for every
    /// language the table does not list.
    /// </summary>
    public static string CodeFor(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "EN";
        // "sr_RS.UTF-8@latin" → "sr_rs"
        string s = locale.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        s = s.Replace('-', '_').ToLowerInvariant();
        var parts = s.Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "EN";
        switch (parts[0])
        {
            case "fr": return "FR";
            case "de": return "DE";
            case "it": return "IT";
            case "ja": return "JA";
            case "pt": return "PT";
            case "ru": return "RU";
            case "es": return "ES";
            case "th": return "ZH-TW";
            case "zh":
                // the script decides over the region: "zh-Hans-HK" is simplified Chinese
                if (parts.Contains("hans") || parts.Contains("chs")) return "ZH-CN";
                if (parts.Contains("hant") || parts.Contains("cht")) return "ZH-TW";
                foreach (var p in parts.Skip(1))
                    if (p is "tw" or "hk" or "mo") return "ZH-TW";
                return "ZH-CN";
            default: return "EN";
        }
    }
}

/// <summary>Replaces the text of the element it sits on with the translation of <see cref="key"/>.</summary>
public sealed class Translator : Component
{
    public bool AtStart = true;
    public bool AtEnable;
    public int index;
    public string key = "";

    protected override void Start()
    {
        if (AtStart) Translate();
    }

    protected override void OnEnable()
    {
        if (AtEnable) Translate();
    }

    public void Translate()
    {
        var loc = Localization.instance;
        if (loc == null || loc.IsDestroyed) return;
        if (key == "" && index == 0 && loc.dictionnaryKeys.Length > 0) key = loc.dictionnaryKeys[0];
        SetText(loc.GetTranslation(key));
    }

    public void Translate(string _language)
    {
        var loc = Localization.instance;
        if (loc == null || loc.IsDestroyed) return;
        SetText(loc.GetTranslation(key, _language));
    }

    private void SetText(string value)
    {
        var text = GetComponent<Stackway.Engine.UI.Text>();
        if (text != null) text.Value = value;
    }
}
