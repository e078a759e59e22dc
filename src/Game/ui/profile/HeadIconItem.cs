/*
 * Turns an object's name into an icon: Init reads the number after the underscore and fetches that
 * sprite through UserHeadUI.HeadKey. UserHeadUI.BuildGrid therefore has to name each cell before
 * calling Init.
 */
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.UI.Profile;

/// <summary>One cell of the profile editor's head-icon grid; its number comes from its object's name ("HeadIcon_7").</summary>
public sealed class HeadIconItem : Behaviour
{
    public int index;
    public Image? headIcon;
    public Toggle? toggle;

    public void Init()
    {
        if (toggle is not null) toggle.enabled = true;
        // The argument true takes in images on inactive children as well.
        foreach (var image in GetComponentsInChildren<Image>(true)) image.enabled = true;
        var parts = gameObject.name.Split('_');
        // A name without a number, such as "HeadIcon", leaves index and picture as they were.
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed)) return;
        index = parsed;
        var sprite = UiText.Sprite(Consts.HeadAtlasName, UserHeadUI.HeadKey(index));
        if (sprite is not null && headIcon is not null) headIcon.sprite = sprite;
    }
}
