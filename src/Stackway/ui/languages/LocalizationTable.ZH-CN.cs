namespace Stackway.UI.Languages;

public static partial class LocalizationTable
{
    /// <summary>Simplified Chinese ("ZH-CN"), in the order of <see cref="EnglishTexts"/>.</summary>
    public static readonly (string Key, string Text)[] SimplifiedChineseTexts =
    {
        ("GOOD_ID", "不错"),
        ("GREAT_ID", "很棒"),
        ("PERFECT_ID", "完美"),
        ("ROLLERCOSTER_ID", "到达这条线就能乘坐！"),
        ("TAP_TO_PLAY_ID", "点击开始"),
        ("BEST_ID", "最佳: "),
        ("LEVEL_ID", "关卡"),
        ("LEVEL_COMPLETE_ID", "关卡完成！"),
        ("TAP_TO_CONTINUE_ID", "点击继续"),
        ("CONTINUE_ID", "继续"),
        ("NEXT_ID", "下一关"),
        ("NO_THANKS_ID", "不用了"),
        ("COLLECT_ID", "领取"),
        ("UNLOCK_ID", "解锁"),
        ("NEW_SKIN_ID", "新皮肤"),
        ("REWARD_ID", "你的奖励"),
        ("GAME_OVER_ID", "游戏结束"),
        ("REVIVE_ID", "复活"),
        ("RESTART_LEVEL_ID", "重新开始"),
        ("RETRY_ID", "再试一次"),
        ("SKIP_LEVEL_ID", "跳过关卡"),
        ("GROW_TOWER_ID", "更高的塔"),
        ("TUTORIAL_TAP_ID", "点击跳跃！"),
        ("TUTORIAL_HOP_ID", "点击跳上去！"),
        ("GIFT_FOUND_ID", "找到礼物！"),
        ("GIFT_TITLE_ID", "送你一份礼物！"),
        ("OPEN_ID", "打开"),
        ("LOSE_IT_ID", "放弃"),
        ("SHOP_ID", "皮肤"),
        ("UNLOCK_RANDOM_ID", "随机解锁"),
        ("SETTINGS_ID", "设置"),
        ("SOUND_ID", "声音"),
        ("VIBRATION_ID", "振动"),
        ("PRIVACY_ID", "隐私设置"),
        ("CLOSE_ID", "关闭"),
        ("NO_NETWORK_ID", "网络不可用，请稍后再试。"),
        ("FEVER_ID", "狂热"),
    };
}
