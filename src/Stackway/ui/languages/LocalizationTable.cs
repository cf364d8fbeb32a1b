/*
 * Holds the game's interface texts as arrays of key and text pairs and serves them in three forms.
 * English looks up one English text by key, Pool wraps all the languages in the object form made
 * by Build, and TextsOf hands out one language's raw array, which LocalizationGlyphs reads to work
 * out characters and check the font. Build and TextsOf both take the non-English languages from
 * OtherLanguages, so a language is registered there once for both. The key dictionary and the pool
 * are made on first use and then kept in static fields.
 */
namespace Stackway.UI.Languages;

/// <summary>The keys that code asks for directly.</summary>
public static class TarvexConstants
{
    /// <summary>
    /// A constant's value is compiled into the code that uses it, so other assemblies must be
    /// rebuilt after a change here. Neither this key nor ScoreTxt has a row in EnglishTexts, so
    /// English returns the empty string for both.
    /// </summary>
    public const string CoinTxt = "CoinTxt";
    public const string ScoreTxt = "ScoreTxt";
}

/// <summary>
/// Every interface text of the game, by key, in each language of the table. English comes first and is
/// the fall-back; every other language holds the same keys.
/// </summary>
public static partial class LocalizationTable
{
    /// <summary>Keys and English texts, in table order.</summary>
    public static readonly (string Key, string Text)[] EnglishTexts =
    {
        ("OFFLINE_TITLE_ID", "No internet"),
        ("OFFLINE_TEXT_ID", "It seems that you're not connected to the internet. Check your connection to continue playing."),
        ("OFFLINE_INGAME_ID", "Connection lost. The game waits here until you are back online."),
        ("OFFLINE_WAIT_ID", "Waiting for the connection..."),
        ("OFFLINE_CLOSE_ID", "OK"),
        ("OFFLINE_RETRY_ID", "Try again"),
        ("OFFLINE_NEVER_ID", "No internet connection. The game waits here until you are online."),
        ("AD_BADGE_ID", "Ad"),
        ("AD_CLOSE_ID", "Close"),
        ("AD_TOWER_ID", "Stack them high!"),
        ("AD_SKINS_ID", "New looks for your crew!"),
        ("AD_HOTEL_ID", "Their hotel is waiting!"),
        ("GOOD_ID", "GOOD"),
        ("GREAT_ID", "GREAT"),
        ("PERFECT_ID", "PERFECT"),
        ("ROLLERCOSTER_ID", "Reach this line to ride!"),
        ("TAP_TO_PLAY_ID", "Tap to play"),
        ("BEST_ID", "best: "),
        ("LEVEL_ID", "Level"),
        ("LEVEL_COMPLETE_ID", "Level complete!"),
        ("TAP_TO_CONTINUE_ID", "Tap to continue"),
        ("CONTINUE_ID", "Continue"),
        ("NEXT_ID", "Next"),
        ("NO_THANKS_ID", "No, thanks"),
        ("COLLECT_ID", "Collect"),
        ("UNLOCK_ID", "Unlock"),
        ("NEW_SKIN_ID", "New skin"),
        ("REWARD_ID", "Your reward"),
        ("NEXT_REWARD_ID", "Next reward"),
        ("TOWER_LOST_ID", "The tower is lost"),
        ("PROGRESS_KEPT_ID", "Coins and reward progress stay"),
        ("GAME_OVER_ID", "Game over"),
        ("REVIVE_ID", "Revive"),
        ("RESTART_LEVEL_ID", "Restart level"),
        ("RETRY_ID", "Try again"),
        ("SKIP_LEVEL_ID", "Skip level"),
        ("GROW_TOWER_ID", "Bigger tower"),
        ("TUTORIAL_TAP_ID", "Tap to jump!"),
        ("TUTORIAL_HOP_ID", "Tap to hop up!"),
        ("TUTORIAL_WALL_ID", "Grow your tower to get over the wall!"),
        ("GUIDE_COLOURS_ID", "Red = {0}, orange = {1}, yellow = {2}"),
        ("GIFT_FOUND_ID", "Gift found!"),
        ("GIFT_TITLE_ID", "A gift for you!"),
        ("OPEN_ID", "Open"),
        ("LOSE_IT_ID", "Lose it"),
        ("SKIP_SKIN_ID", "Skip this skin"),
        ("LEAVE_GIFT_ID", "Leave the gift"),
        ("SHOP_ID", "Skins"),
        ("UNLOCK_RANDOM_ID", "Unlock random"),
        ("SETTINGS_ID", "Settings"),
        ("SOUND_ID", "Sound"),
        ("VIBRATION_ID", "Vibration"),
        ("NO_CONTROLLER_ID", "No controller"),
        ("PRIVACY_ID", "Privacy settings"),
        ("CLOSE_ID", "Close"),
        ("NO_NETWORK_ID", "No network. Try again later."),
        ("FEVER_ID", "FEVER"),
        ("HOTEL_TITLE_ID", "HOTEL"),
        ("HOTEL_CLAIM_READY_ID", "Claim!"),
        ("HOTEL_CLAIM_TITLE_ID", "Your guests paid!"),
        ("HOTEL_CLAIM_ID", "Claim"),
        ("HOTEL_CLAIM_X2_ID", "Claim x2"),
        ("HOTEL_NEW_ROOM_ID", "New room"),
        ("HOTEL_GUESTS_ID", "Guests"),
        ("HOTEL_REWARD_IN_ID", "Reward in"),
        ("HOTEL_NEXT_REWARD_ID", "Next reward in"),
        ("HOTEL_NO_GUESTS_ID", "No guests yet: win a level to fill the rooms!"),
        ("HOTEL_WELCOME_ID", "Your won towers stay here. Guests pay every 3 hours."),
        ("HOTEL_PAID_NOTE_ID", "Guests paid!"),
        ("PAUSED_ID", "Paused"),
        ("RESUME_ID", "Resume"),
        ("MUSIC_ID", "Music"),
        ("EFFECTS_ID", "Effects"),
        ("LANGUAGE_ID", "Language"),
        ("SYSTEM_LANGUAGE_ID", "System"),
        ("FULL_SCREEN_ID", "Full screen"),
        ("FRAME_CAP_ID", "Frame rate"),
        ("UNLIMITED_ID", "Unlimited"),
        ("ON_ID", "On"),
        ("OFF_ID", "Off"),
        ("QUIT_ID", "Quit"),
        ("HOME_ID", "Home"),
        ("BANNER_AD_ID", "Our banner ad"),
        ("MORE_GAMES_ID", "More of our games"),
        ("MISS_ID", "MISS"),
        ("TOO_EARLY_ID", "Too early!"),
        ("TOO_LATE_ID", "Too late!"),
        ("ALMOST_ID", "Almost!"),
        ("HOP_ID", "Hop!"),
        ("WIDER_TIMING_ID", "Wider timing"),
        ("ANTI_ALIASING_ID", "Anti-aliasing"),
        ("ANTI_ALIASING_RESTART_ID", "Anti-aliasing (on restart)"),
        ("RENDER_SCALE_ID", "Render scale"),
        ("SHOP_PRICE_HINT_ID", "The one after this: {0}"),
        ("SHOP_COINS_MISSING_ID", "You need {0} more"),
        ("SKIN_LOCKED_ID", "Get it with Unlock random!"),
        ("GIFT_BUNNY_ID", "The bunny joins your tower!"),
        ("GIFT_BIGGUY_ID", "The big guy joins your tower!"),
    };

    /// <summary>
    /// Null until the first call of English, then kept. Texts are looked up here and not in the
    /// array, so a later change to an array element would not show.
    /// </summary>
    private static Dictionary<string, string>? _english;

    /// <summary>The English text of a key; the empty string for an unknown one.</summary>
    public static string English(string key)
    {
        // ToDictionary throws on a repeated key, so each key may stand only once in EnglishTexts;
        // a duplicate fails at the first lookup, not at compile time.
        _english ??= EnglishTexts.ToDictionary(e => e.Key, e => e.Text);
        // Null is tested first because TryGetValue throws on a null key. Matching is
        // case-sensitive: "BEST_ID" gives "best: " with its trailing space, "best_id" gives the
        // empty string.
        return key != null && _english.TryGetValue(key, out var v) ? v : "";
    }

    /// <summary>
    /// Filled on the first read of Pool, not by a field initializer: the language arrays sit in
    /// other parts of this partial class, and C# sets no initializer order between parts, so an
    /// eager build could meet arrays that are still null.
    /// </summary>
    private static LocalizationPool? _pool;

    /// <summary>The game's table (built once; treat as read-only).</summary>
    public static LocalizationPool Pool => _pool ??= Build();

    /// <summary>A fresh copy of the table.</summary>
    public static LocalizationPool Build()
    {
        var pool = new LocalizationPool();
        // English is added first and so takes index 0; the rest follow in the order of
        // OtherLanguages, FR at 1 up to ZH-TW at 9.
        pool.localizationDictionaries.Add(Dictionary("EN", EnglishTexts));
        foreach (var (code, texts) in OtherLanguages())
            pool.localizationDictionaries.Add(Dictionary(code, texts));
        return pool;
    }

    /// <summary>
    /// Turns one array into the pool's form, one new entry per pair in array order. Duplicate keys
    /// are not checked here, unlike in English.
    /// </summary>
    private static LocalizationDictionaries Dictionary(string code, (string Key, string Text)[] texts)
    {
        // Both flags are set for every language, whatever the number of its texts.
        var d = new LocalizationDictionaries { language = code, isCompleted = true, isIncluded = true };
        foreach (var (k, t) in texts) d.dictionaries.Add(new SerializableDictionnary(k, t));
        return d;
    }

    /// <summary>The other languages, each with a text for every English key.</summary>
    private static IEnumerable<(string Code, (string Key, string Text)[] Texts)> OtherLanguages()
    {
        // The order of these lines sets the order in the pool. The codes must match the ones
        // LocalizationGlyphs.FontLanguage tests, such as "JA", or that language gets no font
        // request of its own.
        yield return ("FR", FrenchTexts);
        yield return ("DE", GermanTexts);
        yield return ("ES", SpanishTexts);
        yield return ("IT", ItalianTexts);
        yield return ("PT", PortugueseTexts);
        yield return ("RU", RussianTexts);
        yield return ("JA", JapaneseTexts);
        yield return ("ZH-CN", SimplifiedChineseTexts);
        yield return ("ZH-TW", TraditionalChineseTexts);
    }

    /// <summary>The texts of one language code of the table, or null for a code the table lacks.</summary>
    public static (string Key, string Text)[]? TextsOf(string code)
    {
        // English is answered here because OtherLanguages leaves it out. The shared array itself
        // is returned, so callers must not write to it.
        if (code == "EN") return EnglishTexts;
        // The comparison is exact, so "FR" finds the French texts and "fr" ends in null. The
        // iterator runs only as far as the match.
        foreach (var (c, texts) in OtherLanguages())
            if (c == code) return texts;
        // LocalizationGlyphs relies on null for an unknown code: CodepointsOf turns it into an
        // empty set, and AllDrawable counts the language as drawable.
        return null;
    }
}
