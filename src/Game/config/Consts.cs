/*
 * Gathers the fixed names used to find prefabs, atlases, blocks and effects, the enumerations for
 * screens and songs, and two settings that can change while the program runs. The names are
 * compile-time constants, while MaxHp and UnlockCoin pass through to RuntimeValue fields, so a
 * reader gets the value current at that moment.
 */
using Tamborin.Engine;

namespace Tamborin;

/// <summary>Resource names, screen enumerations and the two values the A/B settings change at launch.</summary>
public static class Consts
{
    public const string UI_TEMPLATE_PATH = "UIPrefab/";
    public const string HeadAtlasName = "HeadAtlas";
    public const string HeadPrefixName = "Tamborin_Rank_HeadIcon";
    public const string Headbg1Name = "Tamborin_Rank_HeadIconBG1";
    public const string Headbg2Name = "Tamborin_Rank_HeadIconBG2";
    public const string Headbg3Name = "Tamborin_Rank_HeadIconBG3";
    public const string Headbg4Name = "Tamborin_Rank_HeadIconBG4";
    /// <summary>
    /// Easy to confuse with HeadAtlasName: this one is "HeadIcon", the other is "HeadAtlas".
    /// </summary>
    public const string HeadAtlas = "HeadIcon";
    public const string BlockResString = "Block/block";
    public const string BlockResString_1 = "Block/block_1";
    /// <summary>
    /// The jump platform, BlockType.TiaoTai.
    /// </summary>
    public const string TiaoTai = "Block/tiaotai";
    public const string ChuanSong = "Block/chuanSong";
    public const string BlockDoor = "Block/Door";
    public const string CoinRes = "Block/Coin";
    public const string ChuanSongEffect = "Effects/pingzhangLight_1";
    public const string FinalEffect = "Effects/FinalEffect";

    /// <summary>Maximum health per run; the A/B settings replace it at launch.</summary>
    public static int MaxHp
    {
        get => _maxHp.Value;
        set => _maxHp.Value = value;
    }

    /// <summary>
    /// A run has 3 health unless MaxHp is set.
    /// </summary>
    private static readonly RuntimeValue<int> _maxHp = new(3);

    /// <summary>Unlock price from the A/B settings.</summary>
    public static int UnlockCoin
    {
        get => _unlockCoin.Value;
        set => _unlockCoin.Value = value;
    }

    /// <summary>
    /// The price is 0 until UnlockCoin is set.
    /// </summary>
    private static readonly RuntimeValue<int> _unlockCoin = new(0);

    /// <summary>
    /// The numbers are written out, so a new screen added with the next free number leaves the
    /// existing values unchanged.
    /// </summary>
    public enum UIName
    {
        MainUI = 0,
        GamePlayingUI = 1,
        ResultUI = 2,
        PauseUI = 3,
        ReviveUI = 4,
        SongListUI = 5,
        SettingsUI = 6,
        LoadingUI = 7,
        GuideUI = 8,
        NotEnoughUI = 9,
        PivotUI = 10,
        RankUI = 11,
        RankGuideUI = 12,
        UserHeadUI = 13,
        ConfirmUI = 14,
        FixingUI = 15,
        GMUI = 16,
        CalibrationUI = 17,
        PracticeUI = 18,
        ReplaysUI = 19,
    }

    public enum UICanvasType
    {
        Main = 0,
        Pop = 1,
        Guide = 2,
    }

    /// <summary>
    /// Free is 0 and so also the default of an unset field.
    /// </summary>
    public enum UnlockMode
    {
        Free = 0,
        Locked = 1,
        AdLocked = 2,
    }

    public enum AdUnlockable
    {
        No = 0,
        Yes = 1,
    }

    public enum SongDifficulty
    {
        Easy = 0,
        Normal = 1,
        Hard = 2,
    }
}
