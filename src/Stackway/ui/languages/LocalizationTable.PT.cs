namespace Stackway.UI.Languages;

public static partial class LocalizationTable
{
    /// <summary>Portuguese ("PT"), in the order of <see cref="EnglishTexts"/>.</summary>
    public static readonly (string Key, string Text)[] PortugueseTexts =
    {
        ("GOOD_ID", "BOM"),
        ("GREAT_ID", "ÓTIMO"),
        ("PERFECT_ID", "PERFEITO"),
        ("ROLLERCOSTER_ID", "Chegue a esta linha para andar!"),
        ("TAP_TO_PLAY_ID", "Toque para jogar"),
        ("BEST_ID", "recorde: "),
        ("LEVEL_ID", "Nível"),
        ("LEVEL_COMPLETE_ID", "Nível concluído!"),
        ("TAP_TO_CONTINUE_ID", "Toque para continuar"),
        ("CONTINUE_ID", "Continuar"),
        ("NEXT_ID", "Próximo"),
        ("NO_THANKS_ID", "Não, obrigado"),
        ("COLLECT_ID", "Coletar"),
        ("UNLOCK_ID", "Desbloquear"),
        ("NEW_SKIN_ID", "Nova skin"),
        ("REWARD_ID", "Sua recompensa"),
        ("GAME_OVER_ID", "Fim de jogo"),
        ("REVIVE_ID", "Reviver"),
        ("RESTART_LEVEL_ID", "Reiniciar nível"),
        ("RETRY_ID", "Tentar de novo"),
        ("SKIP_LEVEL_ID", "Pular nível"),
        ("GROW_TOWER_ID", "Torre maior"),
        ("TUTORIAL_TAP_ID", "Toque para pular!"),
        ("TUTORIAL_HOP_ID", "Toque para subir num pulo!"),
        ("GIFT_FOUND_ID", "Presente encontrado!"),
        ("GIFT_TITLE_ID", "Um presente para você!"),
        ("OPEN_ID", "Abrir"),
        ("LOSE_IT_ID", "Deixar pra lá"),
        ("SHOP_ID", "Skins"),
        ("UNLOCK_RANDOM_ID", "Desbloqueio aleatório"),
        ("SETTINGS_ID", "Configurações"),
        ("SOUND_ID", "Som"),
        ("VIBRATION_ID", "Vibração"),
        ("PRIVACY_ID", "Privacidade"),
        ("CLOSE_ID", "Fechar"),
        ("NO_NETWORK_ID", "Sem conexão. Tente mais tarde."),
        ("FEVER_ID", "FEBRE"),
    };
}
