/*
 * Holds the word lists for default player names and forbidden words, and writes each as a CSV
 * table with ids that start at 1. BuildFirst and BuildSecond share BuildPool, while BuildBadWords
 * uses its own column name. RankUserNameEntity reads the three tables and joins one first part to
 * one second part.
 */
using System.Text.RegularExpressions;

namespace Tamborin.Forge.Tables;

/// <summary>Builds "player_name_1", "player_name_2" and "badwords".</summary>
/// <remarks>Parts are short enough that any first + second part stays within the 16-character name rule.</remarks>
internal static partial class NamePoolTables
{
    /// <summary>
    /// An entry's id is its index plus one, so an insertion in the middle shifts the ids after it,
    /// and GetCombinedById would give other names for the same numbers; append instead. The longest
    /// part here is "Crystal" with 7 characters.
    /// </summary>
    public static readonly string[] FirstParts =
    [
        "Swift", "Brave", "Lucky", "Sunny", "Happy", "Cosmic", "Silent", "Golden", "Silver", "Rapid",
        "Mellow", "Neon", "Turbo", "Velvet", "Crystal", "Misty", "Stormy", "Blue", "Red", "Green",
        "Amber", "Jolly", "Clever", "Witty", "Calm", "Wild", "Tiny", "Mighty", "Cozy", "Bright",
        "Shiny", "Sleepy", "Dizzy", "Fuzzy", "Jazzy", "Groovy", "Funky", "Snowy", "Sandy", "Rainy",
        "Windy", "Starry", "Lunar", "Solar", "Polar", "Echo", "Pixel", "Retro", "Nimble", "Bold",
        "快乐", "闪亮", "勇敢", "安静", "飞快", "星光", "月光", "彩虹", "微笑", "清风",
        "Zesty", "Peppy",
    ];

    /// <summary>
    /// The longest entries, "Drummer" and "Dolphin", have 7 characters, so the longest name is 7 +
    /// 7 = 14 of the 16 allowed.
    /// </summary>
    public static readonly string[] SecondParts =
    [
        "Fox", "Tiger", "Panda", "Otter", "Falcon", "Comet", "Rider", "Drummer", "Runner", "Racer",
        "Koala", "Lynx", "Wolf", "Hawk", "Dolphin", "Rabbit", "Beetle", "Badger", "Raven", "Heron",
        "Pilot", "Wizard", "Knight", "Rocket", "Meteor", "Nova", "Beat", "Rhythm", "Melody", "Tempo",
        "Piano", "Guitar", "Violin", "Cello", "Flute", "Banjo", "Bass", "Snare", "Cymbal", "Echo",
        "Spark", "Flash", "Blaze", "Frost", "Storm", "Breeze", "River", "Canyon", "Meadow", "Harbor",
        "小猫", "熊猫", "狐狸", "飞鸟", "鼓手", "骑士", "流星", "旋律", "节拍", "海豚",
        "Pebble", "Maple",
    ];

    /// <summary>Mild generic insults; the profile editor refuses names that contain any of them.</summary>
    public static readonly string[] BadWords =
    [
        "idiot", "stupid", "moron", "dumb", "loser", "jerk", "fool", "creep", "dork", "twit",
        "nitwit", "dimwit", "bozo", "clown", "scum", "trash", "admin", "moderator", "笨蛋", "白痴", "傻瓜",
    ];

    /// <summary>
    /// Same pattern as RankUserNameEntity.kNameRegex; keep the two in step, or generated names
    /// could fail the game's own check.
    /// </summary>
    [GeneratedRegex("^[\u4e00-\u9fa5A-Za-z0-9_]{1,16}$")]
    public static partial Regex NameRule();

    public static CsvTable BuildFirst() => BuildPool(FirstParts);

    public static CsvTable BuildSecond() => BuildPool(SecondParts);

    /// <summary>
    /// The column is "word", one of the names ReadBadword looks for.
    /// </summary>
    public static CsvTable BuildBadWords()
    {
        var table = new CsvTable("id", "word");
        for (var i = 0; i < BadWords.Length; i++) table.AddRow(i + 1, BadWords[i]);
        return table;
    }

    /// <summary>
    /// Ids must start at 1, because LoadNames skips rows whose id is zero or less.
    /// </summary>
    private static CsvTable BuildPool(string[] parts)
    {
        var table = new CsvTable("id", "name");
        for (var i = 0; i < parts.Length; i++) table.AddRow(i + 1, parts[i]);
        return table;
    }
}
