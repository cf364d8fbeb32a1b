namespace Stackway.UI.Languages;

public static partial class LocalizationTable
{
    /// <summary>Russian ("RU"), in the order of <see cref="EnglishTexts"/>.</summary>
    public static readonly (string Key, string Text)[] RussianTexts =
    {
        ("GOOD_ID", "ХОРОШО"),
        ("GREAT_ID", "ОТЛИЧНО"),
        ("PERFECT_ID", "ИДЕАЛЬНО"),
        ("ROLLERCOSTER_ID", "Доберись до этой линии, чтобы прокатиться!"),
        ("TAP_TO_PLAY_ID", "Нажми, чтобы играть"),
        ("BEST_ID", "рекорд: "),
        ("LEVEL_ID", "Уровень"),
        ("LEVEL_COMPLETE_ID", "Уровень пройден!"),
        ("TAP_TO_CONTINUE_ID", "Нажми, чтобы продолжить"),
        ("CONTINUE_ID", "Продолжить"),
        ("NEXT_ID", "Далее"),
        ("NO_THANKS_ID", "Нет, спасибо"),
        ("COLLECT_ID", "Забрать"),
        ("UNLOCK_ID", "Разблокировать"),
        ("NEW_SKIN_ID", "Новый скин"),
        ("REWARD_ID", "Твоя награда"),
        ("GAME_OVER_ID", "Игра окончена"),
        ("REVIVE_ID", "Воскреснуть"),
        ("RESTART_LEVEL_ID", "Начать заново"),
        ("RETRY_ID", "Ещё раз"),
        ("SKIP_LEVEL_ID", "Пропустить уровень"),
        ("GROW_TOWER_ID", "Башня выше"),
        ("TUTORIAL_TAP_ID", "Нажми, чтобы прыгнуть!"),
        ("TUTORIAL_HOP_ID", "Нажми, чтобы запрыгнуть!"),
        ("GIFT_FOUND_ID", "Подарок найден!"),
        ("GIFT_TITLE_ID", "Подарок для тебя!"),
        ("OPEN_ID", "Открыть"),
        ("LOSE_IT_ID", "Отказаться"),
        ("SHOP_ID", "Скины"),
        ("UNLOCK_RANDOM_ID", "Случайный скин"),
        ("SETTINGS_ID", "Настройки"),
        ("SOUND_ID", "Звук"),
        ("VIBRATION_ID", "Вибрация"),
        ("PRIVACY_ID", "Конфиденциальность"),
        ("CLOSE_ID", "Закрыть"),
        ("NO_NETWORK_ID", "Нет сети. Попробуй позже."),
        ("FEVER_ID", "БЕЗУМИЕ"),
    };
}
