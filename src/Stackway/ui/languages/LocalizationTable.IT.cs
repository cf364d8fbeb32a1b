namespace Stackway.UI.Languages;

public static partial class LocalizationTable
{
    /// <summary>Italian ("IT"), in the order of <see cref="EnglishTexts"/>.</summary>
    public static readonly (string Key, string Text)[] ItalianTexts =
    {
        ("GOOD_ID", "BENE"),
        ("GREAT_ID", "OTTIMO"),
        ("PERFECT_ID", "PERFETTO"),
        ("ROLLERCOSTER_ID", "Raggiungi questa linea per salire!"),
        ("TAP_TO_PLAY_ID", "Tocca per giocare"),
        ("BEST_ID", "record: "),
        ("LEVEL_ID", "Livello"),
        ("LEVEL_COMPLETE_ID", "Livello completato!"),
        ("TAP_TO_CONTINUE_ID", "Tocca per continuare"),
        ("CONTINUE_ID", "Continua"),
        ("NEXT_ID", "Avanti"),
        ("NO_THANKS_ID", "No, grazie"),
        ("COLLECT_ID", "Raccogli"),
        ("UNLOCK_ID", "Sblocca"),
        ("NEW_SKIN_ID", "Nuova skin"),
        ("REWARD_ID", "La tua ricompensa"),
        ("GAME_OVER_ID", "Partita finita"),
        ("REVIVE_ID", "Resuscita"),
        ("RESTART_LEVEL_ID", "Ricomincia livello"),
        ("RETRY_ID", "Riprova"),
        ("SKIP_LEVEL_ID", "Salta livello"),
        ("GROW_TOWER_ID", "Torre più alta"),
        ("TUTORIAL_TAP_ID", "Tocca per saltare!"),
        ("TUTORIAL_HOP_ID", "Tocca per saltare su!"),
        ("GIFT_FOUND_ID", "Regalo trovato!"),
        ("GIFT_TITLE_ID", "Un regalo per te!"),
        ("OPEN_ID", "Apri"),
        ("LOSE_IT_ID", "Rinuncia"),
        ("SHOP_ID", "Skin"),
        ("UNLOCK_RANDOM_ID", "Sblocco casuale"),
        ("SETTINGS_ID", "Impostazioni"),
        ("SOUND_ID", "Audio"),
        ("VIBRATION_ID", "Vibrazione"),
        ("PRIVACY_ID", "Privacy"),
        ("CLOSE_ID", "Chiudi"),
        ("NO_NETWORK_ID", "Nessuna connessione. Riprova più tardi."),
        ("FEVER_ID", "FEBBRE"),
    };
}
