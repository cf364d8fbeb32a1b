namespace Stackway.UI.Languages;

public static partial class LocalizationTable
{
    /// <summary>French ("FR"), in the order of <see cref="EnglishTexts"/>.</summary>
    public static readonly (string Key, string Text)[] FrenchTexts =
    {
        ("GOOD_ID", "BIEN"),
        ("GREAT_ID", "SUPER"),
        ("PERFECT_ID", "PARFAIT"),
        ("ROLLERCOSTER_ID", "Atteins cette ligne pour monter !"),
        ("TAP_TO_PLAY_ID", "Touche pour jouer"),
        ("BEST_ID", "record : "),
        ("LEVEL_ID", "Niveau"),
        ("LEVEL_COMPLETE_ID", "Niveau terminé !"),
        ("TAP_TO_CONTINUE_ID", "Touche pour continuer"),
        ("CONTINUE_ID", "Continuer"),
        ("NEXT_ID", "Suivant"),
        ("NO_THANKS_ID", "Non, merci"),
        ("COLLECT_ID", "Récupérer"),
        ("UNLOCK_ID", "Débloquer"),
        ("NEW_SKIN_ID", "Nouveau skin"),
        ("REWARD_ID", "Ta récompense"),
        ("GAME_OVER_ID", "Partie terminée"),
        ("REVIVE_ID", "Revivre"),
        ("RESTART_LEVEL_ID", "Recommencer"),
        ("RETRY_ID", "Réessayer"),
        ("SKIP_LEVEL_ID", "Passer le niveau"),
        ("GROW_TOWER_ID", "Tour plus haute"),
        ("TUTORIAL_TAP_ID", "Touche pour sauter !"),
        ("TUTORIAL_HOP_ID", "Touche pour sauter dessus !"),
        ("GIFT_FOUND_ID", "Cadeau trouvé !"),
        ("GIFT_TITLE_ID", "Un cadeau pour toi !"),
        ("OPEN_ID", "Ouvrir"),
        ("LOSE_IT_ID", "Tant pis"),
        ("SHOP_ID", "Skins"),
        ("UNLOCK_RANDOM_ID", "Déblocage aléatoire"),
        ("SETTINGS_ID", "Paramètres"),
        ("SOUND_ID", "Son"),
        ("VIBRATION_ID", "Vibration"),
        ("PRIVACY_ID", "Confidentialité"),
        ("CLOSE_ID", "Fermer"),
        ("NO_NETWORK_ID", "Pas de réseau. Réessaie plus tard."),
        ("FEVER_ID", "FIÈVRE"),
    };
}
