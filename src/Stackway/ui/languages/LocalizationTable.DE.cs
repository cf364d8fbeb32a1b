namespace Stackway.UI.Languages;

public static partial class LocalizationTable
{
    /// <summary>German ("DE"), in the order of <see cref="EnglishTexts"/>.</summary>
    public static readonly (string Key, string Text)[] GermanTexts =
    {
        ("GOOD_ID", "GUT"),
        ("GREAT_ID", "SUPER"),
        ("PERFECT_ID", "PERFEKT"),
        ("ROLLERCOSTER_ID", "Erreiche diese Linie für die Fahrt!"),
        ("TAP_TO_PLAY_ID", "Tippen zum Spielen"),
        ("BEST_ID", "Rekord: "),
        ("LEVEL_ID", "Level"),
        ("LEVEL_COMPLETE_ID", "Level geschafft!"),
        ("TAP_TO_CONTINUE_ID", "Tippen zum Weitermachen"),
        ("CONTINUE_ID", "Weiter"),
        ("NEXT_ID", "Weiter"),
        ("NO_THANKS_ID", "Nein, danke"),
        ("COLLECT_ID", "Einsammeln"),
        ("UNLOCK_ID", "Freischalten"),
        ("NEW_SKIN_ID", "Neuer Skin"),
        ("REWARD_ID", "Deine Belohnung"),
        ("GAME_OVER_ID", "Spiel vorbei"),
        ("REVIVE_ID", "Wiederbeleben"),
        ("RESTART_LEVEL_ID", "Level neu starten"),
        ("RETRY_ID", "Nochmal versuchen"),
        ("SKIP_LEVEL_ID", "Level überspringen"),
        ("GROW_TOWER_ID", "Größerer Turm"),
        ("TUTORIAL_TAP_ID", "Tippen zum Springen!"),
        ("TUTORIAL_HOP_ID", "Tippen zum Hochhüpfen!"),
        ("GIFT_FOUND_ID", "Geschenk gefunden!"),
        ("GIFT_TITLE_ID", "Ein Geschenk für dich!"),
        ("OPEN_ID", "Öffnen"),
        ("LOSE_IT_ID", "Verzichten"),
        ("SHOP_ID", "Skins"),
        ("UNLOCK_RANDOM_ID", "Zufällig freischalten"),
        ("SETTINGS_ID", "Einstellungen"),
        ("SOUND_ID", "Ton"),
        ("VIBRATION_ID", "Vibration"),
        ("PRIVACY_ID", "Datenschutz"),
        ("CLOSE_ID", "Schließen"),
        ("NO_NETWORK_ID", "Kein Netz. Versuch es später nochmal."),
        ("FEVER_ID", "FIEBER"),
    };
}
