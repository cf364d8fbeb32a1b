namespace Stackway.UI.Languages;

public static partial class LocalizationTable
{
    /// <summary>Spanish ("ES"), in the order of <see cref="EnglishTexts"/>.</summary>
    public static readonly (string Key, string Text)[] SpanishTexts =
    {
        ("GOOD_ID", "BIEN"),
        ("GREAT_ID", "GENIAL"),
        ("PERFECT_ID", "PERFECTO"),
        ("ROLLERCOSTER_ID", "¡Llega a esta línea para subir!"),
        ("TAP_TO_PLAY_ID", "Toca para jugar"),
        ("BEST_ID", "récord: "),
        ("LEVEL_ID", "Nivel"),
        ("LEVEL_COMPLETE_ID", "¡Nivel completado!"),
        ("TAP_TO_CONTINUE_ID", "Toca para continuar"),
        ("CONTINUE_ID", "Continuar"),
        ("NEXT_ID", "Siguiente"),
        ("NO_THANKS_ID", "No, gracias"),
        ("COLLECT_ID", "Recoger"),
        ("UNLOCK_ID", "Desbloquear"),
        ("NEW_SKIN_ID", "Nuevo aspecto"),
        ("REWARD_ID", "Tu recompensa"),
        ("GAME_OVER_ID", "Fin del juego"),
        ("REVIVE_ID", "Revivir"),
        ("RESTART_LEVEL_ID", "Reiniciar nivel"),
        ("RETRY_ID", "Reintentar"),
        ("SKIP_LEVEL_ID", "Saltar nivel"),
        ("GROW_TOWER_ID", "Torre más alta"),
        ("TUTORIAL_TAP_ID", "¡Toca para saltar!"),
        ("TUTORIAL_HOP_ID", "¡Toca para subir de un salto!"),
        ("GIFT_FOUND_ID", "¡Regalo encontrado!"),
        ("GIFT_TITLE_ID", "¡Un regalo para ti!"),
        ("OPEN_ID", "Abrir"),
        ("LOSE_IT_ID", "Dejarlo"),
        ("SHOP_ID", "Aspectos"),
        ("UNLOCK_RANDOM_ID", "Desbloqueo aleatorio"),
        ("SETTINGS_ID", "Ajustes"),
        ("SOUND_ID", "Sonido"),
        ("VIBRATION_ID", "Vibración"),
        ("PRIVACY_ID", "Privacidad"),
        ("CLOSE_ID", "Cerrar"),
        ("NO_NETWORK_ID", "Sin conexión. Inténtalo más tarde."),
        ("FEVER_ID", "FIEBRE"),
    };
}
