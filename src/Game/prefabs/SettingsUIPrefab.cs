/*
 * Builds the settings popup in code and stores its controls in the fields of the SettingsUI
 * component on the root, which is how that component reaches them. Build lays the panel out from
 * the top down with fixed offsets, using Row for the shared plate and SwitchRow for a plate with a
 * caption and a toggle. It only creates and wires the objects; no click or change handlers are
 * attached here.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>Template "UIPrefab/SettingsUI": sound, vibration and language switches, the privacy page and the version.</summary>
public static class SettingsUIPrefab
{
    /// <summary>
    /// The last part comes from the same name that Build gives the root object, so renaming the
    /// member changes both together.
    /// </summary>
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.SettingsUI);

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.SettingsUI), typeof(SettingsUI));
        var ui = root.GetComponent<SettingsUI>()!;
        var panel = HubParts.PopupPanel(root, new Vector2(900f, 1160f), UiPalette.Cyan);
        HubParts.Localised(panel, "Title", "settings", 72, UiPalette.Cyan).rectTransform.Place(
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(-240f, 110f));
        ui.closeButton = HubParts.CloseCross(panel);

        // The y values are offsets of each row's top edge from the panel's top. Rows are 140 high
        // and 170 apart, which leaves gaps of 30; a new row means shifting the ones below it and
        // the privacy button.
        ui.musicToggle = SwitchRow(panel, "Sound", "setting_sound", -240f);
        ui.vibrateToggle = SwitchRow(panel, "Vibration", "setting_vibration", -410f);
        // Both switches are on in the template, whatever HubParts.Switch starts with.
        ui.musicToggle.isOn = true;
        ui.vibrateToggle.isOn = true;

        var languageRow = Row(panel, "Language", -580f);
        UiParts.Label(languageRow, "Label", "English / 中文", 46, UiPalette.Text, TextAnchor.MiddleLeft).rectTransform.Inset(40f, 0f, 300f, 0f);
        var language = HubParts.Switch(languageRow, "LanguageToggle");
        ((RectTransform)language.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(160f, 80f));
        ui.languageToggle = language;
        // Sits left of the switch: the switch takes 40 to 200 from the row's right edge and this
        // text 220 to 380, leaving a gap of 20.
        var current = UiParts.Label(languageRow, "Current", SettingsUI.EnglishLabel, 38, UiPalette.Gold, TextAnchor.MiddleRight);
        current.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-220f, 0f), new Vector2(160f, 80f));
        ui.languageLabel = current;

        ui.policyBtn = HubParts.PillButton(panel, "Privacy", UiPalette.Violet, "privacy", "", 46, UiPalette.Text);
        ((RectTransform)ui.policyBtn.transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -760f), new Vector2(620f, 110f));

        var version = HubParts.Localised(panel, "Version", "version", 34, UiPalette.TextDim);
        version.rectTransform.Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(0f, 50f));
        // Only the version is joined in here, when Build runs; the "{0}" stays in the string as a
        // placeholder. For version 1.2 the entry is "{0} 1.2".
        version.GetComponent<LanguageComponent>()!.extra = ["{0} " + Application.version];
        version.GetComponent<LanguageComponent>()!.reverseExtra = true;
        return root.gameObject;
    }

    /// <summary>
    /// A plate anchored to the panel's top edge and stretched across it, 100 narrower than the
    /// panel, so 50 is left free on either side.
    /// </summary>
    private static RectTransform Row(RectTransform panel, string name, float y)
    {
        var row = HubParts.GlowPanel(panel, name, HubParts.Row, UiPalette.Violet with { a = 0.5f }, 30f, 3f).rectTransform;
        row.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(-100f, 140f));
        return row;
    }

    private static Toggle SwitchRow(RectTransform panel, string name, string key, float y)
    {
        var row = Row(panel, name, y);
        // The 240 on the right keeps the caption clear of the switch, which takes up 40 + 160 =
        // 200 there.
        HubParts.Localised(row, "Label", key, 48, UiPalette.Text, TextAnchor.MiddleLeft).rectTransform.Inset(40f, 0f, 240f, 0f);
        var toggle = HubParts.Switch(row, name + "Toggle");
        ((RectTransform)toggle.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(160f, 80f));
        return toggle;
    }
}
