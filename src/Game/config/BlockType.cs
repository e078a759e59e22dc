namespace Tamborin;

public enum BlockType
{
    Normal = 1,
    /// <summary>Obstacle.</summary>
    ZhangAi = 2,
    /// <summary>Jump platform.</summary>
    TiaoTai = 3,
    /// <summary>Teleport door; its pos_x carries a colour-theme index.</summary>
    ChuanSongMen = 4,
}
