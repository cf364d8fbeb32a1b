/*
 * Checks how a device locale becomes a language code, how a Localization instance picks a language
 * and looks texts up, and whether the game's own table is complete and drawable. The first two
 * classes cover the plain string steps. LocalizationTests starts instances through Start, with a
 * scripted locale and, where needed, a small hand-made pool, while LocalizationTableTests reads
 * the built table with no instance at all. Localization keeps its instance, locale source and
 * display filter in static members, so the constructor and Dispose have to clear or restore them
 * around each test.
 */
using System.Text.RegularExpressions;
using Stackway.Engine.Diagnostics;
using Stackway.Engine.Hosting;
using Stackway.Engine.Rendering.RaylibBackend;
using Stackway.Engine.Scenes;
using Stackway.Engine.UI;
using Stackway.UI.Languages;

namespace Stackway.Tests.Game.UI;

public class DeviceLanguageTests
{
    /// <summary>
    /// The rows pin the order of decisions. Separator and encoding suffix make no difference, and
    /// region matters only for Chinese, where a script outranks it: zh_HK gives ZH-TW but
    /// zh-Hans-HK gives ZH-CN. Thai maps to ZH-TW, and a locale that names no supported language
    /// ends at EN.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "FR")]
    [InlineData("fr-CA", "FR")]
    [InlineData("de_DE.UTF-8", "DE")]
    [InlineData("de_AT", "DE")]
    [InlineData("es_MX.UTF-8", "ES")]
    [InlineData("it_IT", "IT")]
    [InlineData("pt_BR.UTF-8", "PT")]
    [InlineData("pt_PT", "PT")]
    [InlineData("ru_RU.UTF-8", "RU")]
    [InlineData("ja_JP.UTF-8", "JA")]
    [InlineData("ja", "JA")]
    [InlineData("zh_CN.UTF-8", "ZH-CN")]
    [InlineData("zh", "ZH-CN")]
    [InlineData("zh-Hans", "ZH-CN")]
    [InlineData("zh_SG", "ZH-CN")]
    [InlineData("zh-Hans-HK", "ZH-CN")]
    [InlineData("zh_TW.UTF-8", "ZH-TW")]
    [InlineData("zh_HK", "ZH-TW")]
    [InlineData("zh-Hant", "ZH-TW")]
    [InlineData("zh-Hant-TW", "ZH-TW")]
    [InlineData("th_TH.UTF-8", "ZH-TW")]
    [InlineData("ko_KR.UTF-8", "EN")]
    [InlineData("en_GB.UTF-8", "EN")]
    [InlineData("nl_NL", "EN")]
    [InlineData("sr_RS.UTF-8@latin", "EN")]
    [InlineData("C", "EN")]
    [InlineData("", "EN")]
    [InlineData(null, "EN")]
    public void LocalesMapToTheTablesCodes(string locale, string code) =>
        Assert.Equal(code, DeviceLanguage.CodeFor(locale));
}

public class LocaleVariableTests
{
    private readonly GameInstance _game = GameInstance.EnterNew();

    /// <summary>
    /// The first variable that names a language wins, and its value comes back whole, encoding
    /// included. In the fourth row LC_ALL is passed over and LC_MESSAGES is unset, so LANG answers.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "ja_JP.UTF-8", "de_DE.UTF-8")]
    [InlineData(null, "fr_FR.UTF-8", "ja_JP.UTF-8", "fr_FR.UTF-8")]
    [InlineData(null, null, "ja_JP.UTF-8", "ja_JP.UTF-8")]
    [InlineData("C.UTF-8", null, "ru_RU.UTF-8", "ru_RU.UTF-8")] // "C" names no language
    [InlineData("POSIX", "", null, "")]
    public void OnLinuxTheLocaleVariablesAreReadInPosixOrder(string lcAll, string lcMessages, string lang, string expected)
    {
        // On other systems the test returns here and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        var names = new[] { "LC_ALL", "LC_MESSAGES", "LANG" };
        // An unset variable is saved as null, and setting null removes a variable, so the finally
        // block also restores the unset ones. Names and saved values are paired by index.
        var saved = names.Select(Environment.GetEnvironmentVariable).ToArray();
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            Environment.SetEnvironmentVariable("LC_MESSAGES", lcMessages);
            Environment.SetEnvironmentVariable("LANG", lang);
            Assert.Equal(expected, DeviceLanguage.SystemLocale());
        }
        finally
        {
            for (int i = 0; i < names.Length; i++) Environment.SetEnvironmentVariable(names[i], saved[i]);
        }
    }
}

public class LocalizationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the new game instance is entered before the host
    /// is created and before the locale source is read.
    /// </summary>
    private readonly GameInstance _game = GameInstance.EnterNew();

    private readonly HeadlessHost _host = new();
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _capture;
    /// <summary>
    /// Start replaces this static delegate, so the one found on entry is kept for Dispose to put
    /// back.
    /// </summary>
    private readonly Func<string> _savedLocale = Localization.SystemLocale;

    public LocalizationTests()
    {
        Runtime.RethrowExceptions = true;
        // a runtime reset drops objects without destroying them, so an earlier test's instance may linger here
        Localization.instance = null;
        _capture = Log.Capture(_log);
    }

    public void Dispose()
    {
        // The persistent scene is emptied too, since its objects are not among the active scene's
        // roots. ToArray takes a copy, so destroying a root cannot disturb the loop.
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.PersistentScene })
            if (scene != null)
                foreach (var root in scene.RootObjects.ToArray()) GameObject.Destroy(root);
        // The frame runs while the log capture and the scripted locale are still in place, so
        // objects being destroyed do not meet half-restored statics.
        _host.Frame();
        _capture.Dispose();
        Localization.SystemLocale = _savedLocale;
        Localization.CanDisplay = null;
        Runtime.RethrowExceptions = false;
    }

    /// <summary>A live instance on a device with <paramref name="locale"/>, using <paramref name="pool"/> (the game's table when null).</summary>
    private static Localization Start(string locale, LocalizationPool pool = null)
    {
        // Must be set before the component is added, because the language is chosen from it during
        // start-up.
        Localization.SystemLocale = () => locale;
        var go = new GameObject("Localization");
        Localization loc;
        // AddComponent has to come before the pool can be assigned, yet the language must be
        // chosen from that pool. The build scope spans both steps, and callers can read the chosen
        // language as soon as Start returns, with no frame in between.
        using (Runtime.BeginBuild())
        {
            loc = go.AddComponent<Localization>();
            loc.actualPool = pool;
        }
        return loc;
    }

    private static LocalizationDictionaries Dict(string code, bool included, params (string, string)[] entries)
    {
        var d = new LocalizationDictionaries { language = code, isIncluded = included };
        foreach (var (k, v) in entries) d.dictionaries.Add(new SerializableDictionnary(k, v));
        return d;
    }

    /// <summary>
    /// The order of the arguments matters: languageIndex is a position in this list.
    /// </summary>
    private static LocalizationPool Pool(params LocalizationDictionaries[] dicts)
    {
        var pool = new LocalizationPool();
        pool.localizationDictionaries.AddRange(dicts);
        return pool;
    }

    /// <summary>
    /// Matches the whole message anywhere in the log so far, so messages written during Start count
    /// as well.
    /// </summary>
    private bool Logged(string message) => _log.Any(e => e.Message == message);

    [Fact]
    public void AThaiDeviceGetsTraditionalChinese()
    {
        var loc = Start("th_TH.UTF-8");

        Assert.Equal("ZH-TW", loc.deviceLanguage);
        // Follows the index back into the shared table, which proves that the index and the code
        // agree.
        Assert.Equal("ZH-TW", LocalizationTable.Pool.localizationDictionaries[loc.languageIndex].language);
        Assert.Equal(Texts("ZH-TW")["GOOD_ID"], loc.GetTranslation("GOOD_ID"));
        Assert.Equal(Texts("ZH-TW")["GOOD_ID"], Localization.Translate("GOOD_ID"));
    }

    [Fact]
    public void AKoreanDeviceGetsEnglish()
    {
        var loc = Start("ko_KR.UTF-8");

        Assert.Equal("EN", loc.deviceLanguage);
        Assert.Equal(0, loc.languageIndex);
        Assert.Equal("GOOD", loc.GetTranslation("GOOD_ID"));
    }

    [Fact]
    public void ALanguageThatIsNotIncludedIsNeverChosenAndEnglishStandsIn()
    {
        // French stands first and holds the key, so index 1 and "GOOD" can only come from passing
        // over the entry that is not included.
        var pool = Pool(
            Dict("FR", included: false, ("GOOD_ID", "BIEN")),
            Dict("EN", included: true, ("GOOD_ID", "GOOD")));
        var loc = Start("fr_FR.UTF-8", pool);

        Assert.Equal("EN", loc.deviceLanguage);
        Assert.Equal(1, loc.languageIndex);
        Assert.True(Logged("Language switch to english"));
        Assert.Equal("GOOD", loc.GetTranslation("GOOD_ID"));
    }

    [Fact]
    public void WithoutEnglishNoLanguageIsChosenAndLookupsComeBackEmpty()
    {
        // ko_KR maps to EN, which this pool lacks. The included French entry is not taken instead:
        // the index stays at -1 and every lookup through it misses.
        var loc = Start("ko_KR", Pool(Dict("FR", included: true, ("GOOD_ID", "BIEN"))));

        Assert.Equal(-1, loc.languageIndex);
        Assert.True(Logged("ENGLISH NOT FOUND IN THE LOCALIZATION POOL"));
        Assert.Equal("", loc.GetTranslation("GOOD_ID"));
        Assert.True(Logged("Key GOOD_ID NOT founded"));
    }

    [Fact]
    public void AMissingKeyYieldsTheEmptyStringAndIsLogged()
    {
        // English has PERFECT_ID and German does not, so the lookup below shows that a missing key
        // is not borrowed from English.
        var loc = Start("de_DE", Pool(
            Dict("EN", true, ("GOOD_ID", "GOOD"), ("PERFECT_ID", "PERFECT")),
            Dict("DE", true, ("GOOD_ID", "GUT"))));

        Assert.Equal("GUT", loc.GetTranslation("GOOD_ID"));
        Assert.Equal("", loc.GetTranslation("PERFECT_ID"));
        Assert.True(Logged("Key PERFECT_ID NOT founded"));
        // keys are exact
        Assert.Equal("", loc.GetTranslation("good_id"));
    }

    [Fact]
    public void AskingForALanguageTheTableLacksGivesEnglish()
    {
        var loc = Start("fr_FR");

        Assert.Equal("GOOD", loc.GetTranslation("GOOD_ID", "KO"));
        Assert.True(Logged("Language KO not founded switch to English"));
        Assert.Equal(Texts("JA")["GOOD_ID"], loc.GetTranslation("GOOD_ID", "JA"));
        // Both fallbacks meet here: KO is first replaced by English, then the key is missed there,
        // so the message names EN and not KO.
        Assert.Equal("", loc.GetTranslation("NOPE_ID", "KO"));
        Assert.True(Logged("Key NOPE_ID not founded for language EN"));
        // the chosen language is untouched by these lookups
        Assert.Equal(Texts("FR")["GOOD_ID"], loc.GetTranslation("GOOD_ID"));
    }

    [Fact]
    public void ASecondInstanceRemovesItselfAndTheFirstKeepsAnswering()
    {
        // The second Start also switches the locale source to ru_RU. Italian below therefore shows
        // that the static lookup uses the language the first instance had already chosen. The
        // frame comes before the check that the second one is destroyed.
        var first = Start("it_IT");
        var second = Start("ru_RU");
        _host.Frame();

        Assert.Same(first, Localization.instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal(Texts("IT")["NEXT_ID"], Localization.Translate("NEXT_ID"));
    }

    [Fact]
    public void WithoutAnInstanceCodeGetsEnglish()
    {
        // The constructor cleared the static instance and no Start follows, so the static lookup
        // has to answer by itself.
        Assert.Equal("Reach this line to ride!", Localization.Translate("ROLLERCOSTER_ID"));
        Assert.Equal("", Localization.Translate("NOPE_ID"));
    }

    [Fact]
    public void ALanguageTheWindowCannotDrawFallsBackToEnglish()
    {
        // The filter must be in place before Start, since the device language is settled there.
        // Russian passes it, so asking for RU by code still works while the instance itself speaks
        // English.
        Localization.CanDisplay = code => code is not ("JA" or "ZH-CN" or "ZH-TW");
        var loc = Start("ja_JP.UTF-8");

        Assert.Equal("EN", loc.deviceLanguage);
        Assert.Equal("GOOD", loc.GetTranslation("GOOD_ID"));
        Assert.Equal(Texts("RU")["GOOD_ID"], loc.GetTranslation("GOOD_ID", "RU"));
    }

    [Fact]
    public void ATranslatorSetsItsTextAtStartOnEnableAndOnRequest()
    {
        var loc = Start("fr_FR.UTF-8");
        var go = new GameObject("Hint");
        var text = go.AddComponent<Text>();
        text.Value = "placeholder";
        var translator = go.AddComponent<Translator>();
        // Key and AtEnable are set after AddComponent, and the first frame still translates, so
        // the start-up pass reads them late enough.
        translator.key = "TAP_TO_PLAY_ID";
        translator.AtEnable = true;
        _host.Frame();
        Assert.Equal("Touche pour jouer", text.Value);

        // Switching the object off and on makes it enable again, and with AtEnable set that
        // fetches the text in the newly set language.
        loc.SetDeviceLanguage("DE");
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("Tippen zum Spielen", text.Value);

        // An explicit code applies to this one call, although the instance is set to German.
        translator.Translate("ZH-CN");
        Assert.Equal(Texts("ZH-CN")["TAP_TO_PLAY_ID"], text.Value);
    }

    [Fact]
    public void ATranslatorWithoutAnInstanceLeavesItsTextAlone()
    {
        var go = new GameObject("Hint");
        var text = go.AddComponent<Text>();
        text.Value = "Tap to play";
        go.AddComponent<Translator>().key = "TAP_TO_PLAY_ID";
        _host.Frame();

        Assert.Equal("Tap to play", text.Value);
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so a duplicate in the table fails the tests that read
    /// it through here.
    /// </summary>
    private static Dictionary<string, string> Texts(string code) =>
        LocalizationTable.TextsOf(code).ToDictionary(e => e.Key, e => e.Text);
}

/// <summary>The game's own table: every language complete and shaped like English.</summary>
public class LocalizationTableTests
{
    /// <summary>
    /// The order is part of the expectation, and English must stay first because OtherLanguages
    /// skips the first entry.
    /// </summary>
    private static readonly string[] Codes = { "EN", "FR", "DE", "ES", "IT", "PT", "RU", "JA", "ZH-CN", "ZH-TW" };

    public static IEnumerable<object[]> OtherLanguages() => Codes.Skip(1).Select(c => new object[] { c });

    [Fact]
    public void TheTableHoldsTheTenLanguagesEnglishFirstAllIncluded()
    {
        var dicts = LocalizationTable.Build().localizationDictionaries;
        Assert.Equal(Codes, dicts.Select(d => d.language));
        Assert.All(dicts, d => Assert.True(d.isIncluded));
        Assert.Equal(LocalizationTable.EnglishTexts.Select(e => e.Key), dicts[0].dictionaries.Select(e => e.key));
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void EachLanguageHasEveryEnglishKeyOnceWithATextOfTheSameShape(string code)
    {
        var english = LocalizationTable.EnglishTexts;
        // Single throws when the language is absent or listed twice.
        var texts = LocalizationTable.Build().localizationDictionaries.Single(d => d.language == code).dictionaries;

        // Sorting both sides lets a translation list its keys in another order, while a missing,
        // extra or repeated key still fails. It runs before ToDictionary so that a duplicate shows
        // up as a readable difference.
        Assert.Equal(english.Select(e => e.Key).Order(StringComparer.Ordinal), texts.Select(e => e.key).Order(StringComparer.Ordinal));
        var byKey = texts.ToDictionary(e => e.key, e => e.value);
        foreach (var (key, en) in english)
        {
            var t = byKey[key];
            Assert.False(string.IsNullOrWhiteSpace(t), $"{code} {key} is empty");
            // For "best: " the markers are (0, 0, true, true). A translation ending in a bare
            // colon gives (0, 0, false, false) and fails, because the number would stick to the
            // text.
            Assert.True(Markers(en) == Markers(t), $"{code} {key}: \"{t}\" does not keep the markers of \"{en}\"");
        }
    }

    // icons, line breaks, and a trailing space that a number follows ("best: " 12)
    private static (int Icons, int Breaks, bool ColonSpace, bool TrailingSpace) Markers(string s) =>
        (Regex.Matches(s, Regex.Escape("<sprite=0>")).Count, s.Count(c => c == '\n'), s.EndsWith(": "), s.EndsWith(' '));

    [Theory]
    [InlineData("FR")]
    [InlineData("DE")]
    [InlineData("ES")]
    [InlineData("IT")]
    [InlineData("PT")]
    [InlineData("RU")]
    public void LatinAndCyrillicLanguagesDrawWithTheDefaultFontAlone(string code)
    {
        Assert.Null(LocalizationGlyphs.FontLanguage(code));
        var font = FontLocator.DefaultCodepoints().ToHashSet();
        // Runes are whole code points, so a character stored as a surrogate pair is looked up once
        // and not as two halves. Line breaks are left out because they need no glyph.
        var missing = LocalizationTable.TextsOf(code)
            .SelectMany(e => e.Text.EnumerateRunes().Select(r => r.Value))
            .Where(c => c != '\n' && !font.Contains(c)).Distinct().ToArray();
        Assert.True(missing.Length == 0, $"{code} needs U+{string.Join(", U+", missing.Select(c => c.ToString("X4")))}");
    }
}
