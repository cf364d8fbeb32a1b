namespace Stackway.UI.Languages;

public static partial class LocalizationTable
{
    /// <summary>Traditional Chinese ("ZH-TW"), in the order of <see cref="EnglishTexts"/>.</summary>
    public static readonly (string Key, string Text)[] TraditionalChineseTexts =
    {
        ("GOOD_ID", "不錯"),
        ("GREAT_ID", "很棒"),
        ("PERFECT_ID", "完美"),
        ("ROLLERCOSTER_ID", "抵達這條線就能搭乘！"),
        ("TAP_TO_PLAY_ID", "點擊開始"),
        ("BEST_ID", "最佳: "),
        ("LEVEL_ID", "關卡"),
        ("LEVEL_COMPLETE_ID", "關卡完成！"),
        ("TAP_TO_CONTINUE_ID", "點擊繼續"),
        ("CONTINUE_ID", "繼續"),
        ("NEXT_ID", "下一關"),
        ("NO_THANKS_ID", "不用了"),
        ("COLLECT_ID", "領取"),
        ("UNLOCK_ID", "解鎖"),
        ("NEW_SKIN_ID", "新造型"),
        ("REWARD_ID", "你的獎勵"),
        ("GAME_OVER_ID", "遊戲結束"),
        ("REVIVE_ID", "復活"),
        ("RESTART_LEVEL_ID", "重新開始"),
        ("RETRY_ID", "再試一次"),
        ("SKIP_LEVEL_ID", "跳過關卡"),
        ("GROW_TOWER_ID", "更高的塔"),
        ("TUTORIAL_TAP_ID", "點擊跳躍！"),
        ("TUTORIAL_HOP_ID", "點擊跳上去！"),
        ("GIFT_FOUND_ID", "找到禮物！"),
        ("GIFT_TITLE_ID", "送你一份禮物！"),
        ("OPEN_ID", "打開"),
        ("LOSE_IT_ID", "放棄"),
        ("SHOP_ID", "造型"),
        ("UNLOCK_RANDOM_ID", "隨機解鎖"),
        ("SETTINGS_ID", "設定"),
        ("SOUND_ID", "音效"),
        ("VIBRATION_ID", "震動"),
        ("PRIVACY_ID", "隱私設定"),
        ("CLOSE_ID", "關閉"),
        ("NO_NETWORK_ID", "網路無法使用，請稍後再試。"),
        ("FEVER_ID", "狂熱"),
    };
}
