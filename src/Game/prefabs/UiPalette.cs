using Tamborin.Engine;

namespace Tamborin.Prefabs;

/// <summary>Colours of the menus: the night-violet of the road scenes with its cyan, violet and gold lights.</summary>
public static class UiPalette
{
    public static Color Night => Hex(0x0B0620);
    public static Color Backdrop => Hex(0x0B0620, 0.82f);
    public static Color Panel => Hex(0x1A1038, 0.94f);
    public static Color Cyan => Hex(0x4DF6FF);
    public static Color Violet => Hex(0xB04DFF);
    public static Color Gold => Hex(0xFFD23A);
    public static Color BlockOff => Hex(0x4DF6FF, 0.16f);
    public static Color Text => Hex(0xE8FFFF);
    public static Color TextDim => Hex(0xA99CD6);

    public static Color Hex(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
