namespace Gridiron.Game;

/// <summary>
/// Every text the screens show in a language, by its English text. One row a line, four plain
/// string literals in the language index order: tools/build-cjk-fonts.py reads the glyphs of
/// each language's font from here, so keep to that form.
/// </summary>
public static class LocalizationTable
{
    private static readonly string[][] Rows =
    {
        // Menu and the top of every screen.
        Row("TAP TO PLAY", "点击开始", "タップでスタート", "點擊開始"),
        Row("SKINS", "皮肤", "スキン", "造型"),
        Row("BALLS", "橄榄球", "ボール", "橄欖球"),
        Row("POWER", "力量", "パワー", "力量"),
        Row("MAX", "满级", "最大", "滿級"),
        Row("LEVEL", "关卡", "レベル", "關卡"),
        Row("TUTORIAL", "教程", "チュートリアル", "教學"),
        Row("LOADING...", "加载中…", "読み込み中…", "載入中…"),
        // Play.
        Row("HOLD TO RUN\nLET GO TO THROW", "按住奔跑\n松手传球", "押したまま走る\n離して投げる", "按住奔跑\n放手傳球"),
        Row("RELEASE TO THROW", "松手传球", "離して投げる", "放手傳球"),
        Row("FEVER", "狂热", "フィーバー", "狂熱"),
        Row("FEVER!", "狂热！", "フィーバー！", "狂熱！"),
        Row("KEEP GOING?", "继续挑战？", "まだ続ける？", "繼續挑戰？"),
        Row("REVIVE", "复活", "復活", "復活"),
        Row("a short sponsor break", "一段简短的赞助时间", "短いスポンサータイム", "一段簡短的贊助時間"),
        Row("NO THANKS", "不用了", "結構です", "不用了"),
        // End screens.
        Row("COMPLETE!", "过关！", "クリア！", "過關！"),
        Row("NEW BALL", "新球", "新しいボール", "新球"),
        Row("UNLOCKED!", "已解锁！", "解放！", "已解鎖！"),
        Row("USE IT", "立即使用", "使ってみる", "立即使用"),
        Row("NEXT", "下一关", "次へ", "下一關"),
        Row("LEVEL FAILED", "闯关失败", "ゲームオーバー", "闖關失敗"),
        Row("RETRY", "重试", "リトライ", "重試"),
        // Settings and the privacy card.
        Row("SETTINGS", "设置", "設定", "設定"),
        Row("Haptic", "震动", "振動", "震動"),
        Row("Sound", "声音", "サウンド", "聲音"),
        Row("Value", "数值", "数値", "數值"),
        Row("PRIVACY", "隐私", "プライバシー", "隱私"),
        Row("OK", "确定", "閉じる", "確定"),
        Row("This game shows no adverts and sends\nnothing over the network.\nThe sponsor breaks are the game's own cards.\n\nEach level you start and finish is noted\nin a file on this computer only:", "本游戏不显示广告，\n也不通过网络发送任何内容。\n赞助时间是游戏自带的卡片。\n\n你开始和完成的每一关\n只记录在本机的一个文件里：", "このゲームは広告を表示せず、\nネットワークに何も送信しません。\nスポンサータイムはゲーム独自の画面です。\n\n開始・クリアしたレベルは\nこのパソコン内のファイルにだけ記録されます：", "本遊戲不顯示廣告，\n也不透過網路傳送任何內容。\n贊助時間是遊戲自帶的卡片。\n\n你開始和完成的每一關\n只記錄在本機的一個檔案裡："),
        // The sponsor break.
        Row("SPONSOR BREAK", "赞助时间", "スポンサータイム", "贊助時間"),
        Row("A few seconds' pause, sponsored\nby the game itself.\nNo adverts, nothing sent anywhere.", "几秒钟的休息，\n由游戏自己赞助。\n没有广告，不发送任何数据。", "ゲーム自身が提供する\n数秒間の休憩です。\n広告なし、送信もなし。", "幾秒鐘的休息，\n由遊戲自己贊助。\n沒有廣告，不傳送任何資料。"),
        Row("Close it early and there is no reward.", "提前关闭就没有奖励。", "途中で閉じると報酬はありません。", "提前關閉就沒有獎勵。"),
        // The pause panel.
        Row("PAUSED", "已暂停", "一時停止", "已暫停"),
        Row("RESUME", "继续", "再開", "繼續"),
        Row("SOUND: ON", "声音：开", "サウンド：オン", "聲音：開"),
        Row("SOUND: OFF", "声音：关", "サウンド：オフ", "聲音：關"),
        Row("QUIT", "退出", "終了", "退出"),
        Row("TAP ANYWHERE TO RESUME", "点击任意处继续", "タップで再開", "點擊任意處繼續"),
        // The shop.
        Row("UNLOCK RANDOM", "随机解锁", "ランダム解放", "隨機解鎖"),
        Row("LVL.", "关卡", "レベル", "關卡"),
    };

    private static readonly Dictionary<string, string[]> ByEnglish = Rows.ToDictionary(r => r[0], r => r[1..], StringComparer.Ordinal);

    private static string[] Row(string english, string simplified, string japanese, string traditional) =>
        new[] { english, simplified, japanese, traditional };

    /// <summary>Every row: the English text, then its three translations.</summary>
    public static IReadOnlyList<string[]> All => Rows;

    public static bool Has(string english) => ByEnglish.ContainsKey(english);

    public static string[] Translations(string english) =>
        ByEnglish.TryGetValue(english, out var t) ? (string[])t.Clone()
            : throw new KeyNotFoundException($"no translations for \"{english}\"");

    /// <summary>The text in language lindx (0 English).</summary>
    public static string Say(string english, int lindx) =>
        lindx <= 0 ? english : ByEnglish.TryGetValue(english, out var t) && lindx <= t.Length ? t[lindx - 1] : english;
}
