namespace Tamborin.UI;

/// <summary>Why a key was not bound: each is the text key of the tip the settings screen shows.</summary>
public static class KeyRefusal
{
    public const string InUse = "key_in_use";
    public const string Reserved = "key_reserved";
    public const string Back = "key_back_only_pause";
    public const string NotPad = "key_pad_only";
    public const string NotKeyboard = "key_keyboard_only";
}
