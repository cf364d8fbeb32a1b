namespace Stackway.UI.Languages;

public static partial class LocalizationTable
{
    /// <summary>Japanese ("JA"), in the order of <see cref="EnglishTexts"/>.</summary>
    public static readonly (string Key, string Text)[] JapaneseTexts =
    {
        ("GOOD_ID", "グッド"),
        ("GREAT_ID", "グレート"),
        ("PERFECT_ID", "パーフェクト"),
        ("ROLLERCOSTER_ID", "このラインまで届けば乗れる！"),
        ("TAP_TO_PLAY_ID", "タップしてプレイ"),
        ("BEST_ID", "ベスト: "),
        ("LEVEL_ID", "レベル"),
        ("LEVEL_COMPLETE_ID", "レベルクリア！"),
        ("TAP_TO_CONTINUE_ID", "タップして続ける"),
        ("CONTINUE_ID", "続ける"),
        ("NEXT_ID", "次へ"),
        ("NO_THANKS_ID", "いいえ、けっこうです"),
        ("COLLECT_ID", "受け取る"),
        ("UNLOCK_ID", "アンロック"),
        ("NEW_SKIN_ID", "新しいスキン"),
        ("REWARD_ID", "ごほうび"),
        ("GAME_OVER_ID", "ゲームオーバー"),
        ("REVIVE_ID", "復活"),
        ("RESTART_LEVEL_ID", "やり直す"),
        ("RETRY_ID", "もう一度"),
        ("SKIP_LEVEL_ID", "レベルをスキップ"),
        ("GROW_TOWER_ID", "タワーを高く"),
        ("TUTORIAL_TAP_ID", "タップでジャンプ！"),
        ("TUTORIAL_HOP_ID", "タップで跳び上がれ！"),
        ("GIFT_FOUND_ID", "ギフト発見！"),
        ("GIFT_TITLE_ID", "プレゼントだよ！"),
        ("OPEN_ID", "開ける"),
        ("LOSE_IT_ID", "あきらめる"),
        ("SHOP_ID", "スキン"),
        ("UNLOCK_RANDOM_ID", "ランダム解放"),
        ("SETTINGS_ID", "設定"),
        ("SOUND_ID", "サウンド"),
        ("VIBRATION_ID", "バイブ"),
        ("PRIVACY_ID", "プライバシー設定"),
        ("CLOSE_ID", "閉じる"),
        ("NO_NETWORK_ID", "通信エラー。あとでもう一度試してね。"),
        ("FEVER_ID", "フィーバー"),
    };
}
