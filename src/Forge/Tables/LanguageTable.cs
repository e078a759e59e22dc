/*
 * Holds the text of the screens as a table in code and turns it into the "language" CSV table that
 * LanguageEntity loads under the same name. Texts is the single source: Build walks it once in
 * order, refuses a repeated key and writes one row per entry. On the reading side LanguageData
 * picks the cells by column name, LanguageEntity maps key and language code to text, and
 * LanguageManager.GetValueByKey returns it. The keys and the column names are therefore a contract
 * with those classes, and a change to either has to be made on both sides.
 */
namespace Tamborin.Forge.Tables;

/// <summary>Builds "language": one row per text key with its English and simplified-Chinese text.</summary>
/// <remarks>A line break is written as backslash-n (the lookup turns it back); commas use the full-width form.</remarks>
internal static class LanguageTable
{
    /// <summary>
    /// Entries are key, English, Chinese. A key missing here raises no error:
    /// LanguageEntity.GetDataById returns the key itself, so GetValueByKey hands back "song_list"
    /// instead of "Songs". An empty text makes GetValueByKey log an error and return the key.
    /// Placeholders are numbered, so each language may place them in its own order, but both texts
    /// of an entry need the same numbers: import_confirm uses {2}, {0} and {1} in both. The text of
    /// username_not_valid_2 repeats the limit of 16 from RankUserNameEntity.MaxNameLength and must
    /// change with it.
    /// </summary>
    public static readonly (string Key, string En, string Cn)[] Texts =
    [
        // Asked for by the game's code.
        ("hit_note_tut", "Slide to hit the notes!", "滑动撞击音符！"),
        ("dodge_tut", "Slide to dodge the obstacles!", "滑动躲避障碍！"),
        ("no_ads_tips", "No video available. Please try again later.", "暂无可用视频，请稍后再试。"),
        ("top", "Top", "前"),
        ("no_unlocked_song", "No unlocked songs yet. Unlock one first!", "还没有已解锁的歌曲，先解锁一首吧！"),
        ("username_not_valid_1", "Please enter a name.", "请输入名字。"),
        ("username_not_valid_2", "Use 1-16 letters / digits / _ or Chinese characters with no spaces and no rude words.", "请使用1-16个字母、数字、下划线或汉字且不含不当词语。"),
        // Labels of the screens.
        ("hot", "Hot", "热门"),
        ("new", "New", "最新"),
        ("all", "All", "全部"),
        ("genere", "Rock", "摇滚"),
        ("favorite", "Favorite", "收藏"),
        ("song_list", "Songs", "歌曲"),
        ("leaderboard", "Leaderboard", "排行榜"),
        ("weekly", "Weekly", "本周"),
        ("all_time", "All Time", "总榜"),
        ("rank_reset", "Resets in", "重置倒计时"),
        ("rank_guide_1", "Finish songs to earn stars.", "完成歌曲获得星星。"),
        ("rank_guide_2", "Stars become leaderboard points.", "星星会变成排行榜积分。"),
        ("rank_guide_3", "The weekly board resets every Monday.", "周榜每周一重置。"),
        ("play", "Play", "开始"),
        ("unlock", "Unlock", "解锁"),
        ("free", "Free", "免费"),
        ("watch_ad", "Watch", "观看视频"),
        ("downloading", "Downloading", "下载中"),
        ("loading", "Loading...", "加载中..."),
        ("tap_to_start", "Tap to start", "点击开始"),
        ("pause", "Pause", "暂停"),
        ("continue", "Continue", "继续"),
        ("revive", "Revive", "复活"),
        ("give_up", "Give up", "放弃"),
        ("revive_tips", "Watch a video to revive?", "观看视频复活？"),
        ("result", "Result", "结算"),
        ("best", "Best", "最佳"),
        ("score", "Score", "分数"),
        ("new_record", "New record!", "新纪录！"),
        ("restart", "Restart", "重玩"),
        ("home", "Home", "主页"),
        ("next_song", "Next song", "下一首"),
        ("more_coins", "More coins", "更多金币"),
        ("get_coins", "Get", "领取"),
        ("not_enough_songs", "Play another unlocked song", "玩一首已解锁的歌曲"),
        ("settings", "Settings", "设置"),
        ("setting_sound", "Sound", "声音"),
        ("setting_vibration", "Vibration", "振动"),
        ("privacy", "Privacy policy", "隐私政策"),
        ("version", "Version", "版本"),
        ("on", "On", "开"),
        ("off", "Off", "关"),
        ("confirm", "Confirm", "确定"),
        ("cancel", "Cancel", "取消"),
        ("profile", "Profile", "个人资料"),
        ("edit_name", "Enter your name", "输入你的名字"),
        ("choose_icon", "Choose an icon", "选择头像"),
        ("save", "Save", "保存"),
        ("coins", "Coins", "金币"),
        ("stars", "Stars", "星星"),
        ("favorite_empty", "No favourites yet. Tap the heart of a song.", "还没有收藏，点歌曲的爱心收藏吧。"),
        ("rank_offline", "Cannot reach the leaderboard. Check your connection.", "无法连接排行榜，请检查网络。"),
        ("rank_fetching", "Loading the leaderboard...", "正在加载排行榜..."),
        // The settings screen.
        ("setting_music_volume", "Music volume", "音乐音量"),
        ("setting_effects_volume", "Effects volume", "音效音量"),
        ("setting_effects", "Effects", "音效"),
        ("setting_display", "Display", "显示"),
        ("setting_controls", "Controls", "操作"),
        ("setting_general", "General", "通用"),
        ("setting_fullscreen", "Fullscreen", "全屏"),
        ("setting_reduce_flashes", "Reduce flashes", "减少闪烁"),
        ("key_steer_left", "Steer left", "向左"),
        ("key_steer_right", "Steer right", "向右"),
        ("key_go_on", "Start / go on", "开始 / 继续"),
        ("key_reset", "Reset keys", "恢复默认按键"),
        ("key_press", "Press a key...", "请按键..."),
        ("key_in_use", "{0} is already used for {1}.", "{0} 已用于「{1}」。"),
        ("key_reserved", "{0} is kept for the game (fullscreen / screenshot / audio offset).", "{0} 为游戏保留（全屏 / 截图 / 音频偏移）。"),
        ("key_back_only_pause", "{0} leaves screens: it can only pause.", "{0} 用于返回：只能用于暂停。"),
        ("key_pad_only", "Press a pad button here.", "此处请按手柄按键。"),
        ("key_keyboard_only", "Press a keyboard key here.", "此处请按键盘按键。"),
        ("keys_reset_done", "Keys reset to the defaults.", "按键已恢复默认。"),
        ("setting_audio_offset", "Audio offset", "音频偏移"),
        ("setting_calibrate", "Calibrate", "校准"),
        ("setting_render_quality", "Render quality", "画质"),
        ("quality_auto", "Auto", "自动"),
        ("quality_high", "High", "高"),
        ("quality_low", "Low", "低"),
        // The player's own music.
        ("setting_music_folder", "Music folder", "音乐文件夹"),
        ("music_folder_hint", "Type a folder path", "输入文件夹路径"),
        ("music_folder_fixed", "The music folder is set in the settings file.", "音乐文件夹已在设置文件中指定。"),
        ("music_folder_missing", "{0} is not a folder.", "{0} 不是文件夹。"),
        ("import_confirm", "Import the new music in {2}?\\nFiles: {0}\\nRoom needed: about {1} MB", "要导入 {2} 中的新音乐吗？\\n文件：{0} 个\\n约需 {1} MB"),
        ("import_button", "Import", "导入"),
        ("import_progress", "Importing {0} ({1}/{2})", "正在导入 {0}（{1}/{2}）"),
        ("import_failed", "Cannot import {0}: {1}", "无法导入 {0}：{1}"),
        ("import_already", "{0} is already in your songs.", "{0} 已在歌曲列表中。"),
        ("drop_unknown", "Not a file the game reads: {0}", "游戏无法读取的文件：{0}"),
        ("drop_in_hub", "Drop music on the song list to import it.", "把音乐拖到歌曲列表上即可导入。"),
        ("reanalyse_progress", "Charting {0} again ({1}/{2})", "正在重新分析 {0}（{1}/{2}）"),
        ("reanalyse_done", "{0} has a new chart.", "{0} 已重新生成谱面。"),
        ("own_song_delete", "Delete", "删除"),
        ("own_song_reanalyse", "Analyse again", "重新分析"),
        ("own_song_delete_ask", "Delete {0} from your songs? Your own file stays where it is.", "要从歌曲中删除 {0} 吗？你自己的文件不会被改动。"),
        ("own_song_reanalyse_ask", "Chart {0} again with the current analysis? Its best score stays.", "要用当前的分析重新生成 {0} 的谱面吗？最佳成绩会保留。"),
    ];

    /// <summary>
    /// Makes a new table on each call and changes no shared state. It either returns the complete
    /// table or throws at the first repeated key, so a caller never gets a partly filled one.
    /// </summary>
    public static CsvTable Build()
    {
        // LanguageData.FromRow reads these three names with the dictionary indexer, which throws
        // when a column is absent, so renaming one here would lose every row at load. The names CN
        // and EN are also members of GameLanguage.
        var table = new CsvTable("key", "CN", "EN");
        // Ordinal, like the dictionary in LanguageEntity, so both sides agree on what counts as
        // the same key: "top" and "Top" would be two different keys.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The tuple is taken apart by position, so the names here must follow the order of the
        // Texts entries; both texts are strings, and the compiler would not notice a swap.
        foreach (var (key, en, cn) in Texts)
        {
            // Add returns false for a key already seen. Without this stop, LanguageEntity would
            // assign the later row over the earlier one and the first text would vanish without a
            // message.
            if (!seen.Add(key)) throw new InvalidOperationException($"Language key {key} appears twice.");
            // The texts change places here, because the header has CN before EN: ("top", "Top",
            // "前") is written as top, 前, Top.
            table.AddRow(key, cn, en);
        }
        return table;
    }
}
