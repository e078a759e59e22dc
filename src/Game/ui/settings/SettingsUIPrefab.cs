using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI.Widgets;

namespace Tamborin.UI.Settings;

/// <summary>
/// Template "UIPrefab/SettingsUI": a scrolling list of sections. Sound: music and effects volumes and the
/// effects switch. Display: fullscreen and reduced flashes. Controls: vibration, the keys of steering, pause
/// and go on, and a reset. General: the language and the privacy page. The version sits under the list.
/// General also holds the audio offset with its calibration and the render quality (there, not under Sound and
/// Display, so the effects and vibration switches of the hidden gesture stay in view together), and the music
/// folder. New settings go into the section they belong to: the list grows and scrolls.
/// </summary>
public static class SettingsUIPrefab
{
    public const string Path = Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.SettingsUI);
    public static readonly Vector2 PanelSize = new(900f, 1500f);

    public static GameObject Build()
    {
        var root = UiParts.Root(nameof(Consts.UIName.SettingsUI), typeof(SettingsUI));
        var ui = root.GetComponent<SettingsUI>()!;
        var panel = HubParts.PopupPanel(root, PanelSize, UiPalette.Cyan, 70f);
        HubParts.Localised(panel, "Title", "settings", 72, UiPalette.Cyan).rectTransform.Place(
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(-240f, 110f));
        ui.closeButton = HubParts.CloseCross(panel);
        var list = List(panel, ui);

        var sound = SettingsRows.Section(list, "Sound", "setting_sound");
        ui.musicVolume = SettingsRows.SliderRow(sound, "MusicVolume", "setting_music_volume");
        ui.effectsVolume = SettingsRows.SliderRow(sound, "EffectsVolume", "setting_effects_volume");
        // The switch keeps its stored meaning ("MusicOn" mutes the effects only), so it says so.
        ui.musicToggle = SettingsRows.SwitchRow(sound, "Sound", "setting_effects");
        ui.musicToggle.isOn = true;

        var display = SettingsRows.Section(list, "Display", "setting_display");
        ui.fullscreenToggle = SettingsRows.SwitchRow(display, "Fullscreen", "setting_fullscreen");
        ui.fullscreenToggle.SetIsOnWithoutNotify(false);
        ui.reduceFlashesToggle = SettingsRows.SwitchRow(display, "ReduceFlashes", "setting_reduce_flashes");
        ui.reduceFlashesToggle.SetIsOnWithoutNotify(false);

        var controls = SettingsRows.Section(list, "Controls", "setting_controls");
        ui.vibrateToggle = SettingsRows.SwitchRow(controls, "Vibration", "setting_vibration");
        ui.vibrateToggle.isOn = true;
        ui.keySlots = new Button[KeyBindings.Actions.Count][];
        foreach (var action in KeyBindings.Actions)
            ui.keySlots[(int)action] = SettingsRows.KeyRow(controls, action + "Keys", SettingsUI.LabelKeyOf(action));
        ui.resetKeysButton = SettingsRows.ButtonRow(controls, "ResetKeys", "key_reset", UiPalette.Hex(0x2A1D55));

        var general = SettingsRows.Section(list, "General", "setting_general");
        // Here rather than under Sound: the effects and vibration switches stay in view together (the hidden
        // gesture alternates between them).
        ui.audioOffset = SettingsRows.OffsetRow(general, "AudioOffset", "setting_audio_offset");
        ui.renderQuality = SettingsRows.QualityRow(general, "RenderQuality", "setting_render_quality");
        SettingsRows.FolderRow(general, "MusicFolder", "setting_music_folder");
        // Named in both languages at once, so either reader finds it.
        var languageRow = SettingsRows.Row(general, "Language", null, plainLabel: "English / 中文");
        var language = HubParts.Switch(languageRow, "LanguageToggle");
        ((RectTransform)language.transform).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(160f, 80f));
        ui.languageToggle = language;
        var current = UiParts.Label(languageRow, "Current", SettingsUI.EnglishLabel, 38, UiPalette.Gold, TextAnchor.MiddleRight);
        current.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-216f, 0f), new Vector2(160f, 80f));
        ui.languageLabel = current;
        ui.policyBtn = SettingsRows.ButtonRow(general, "Privacy", "privacy", UiPalette.Violet);

        var version = HubParts.Localised(panel, "Version", "version", 34, UiPalette.TextDim);
        version.rectTransform.Place(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(0f, 50f));
        version.GetComponent<LanguageComponent>()!.extra = ["{0} " + Application.version];
        version.GetComponent<LanguageComponent>()!.reverseExtra = true;
        return root.gameObject;
    }

    // The scrolling list between the title and the version line; sections stack in it.
    private static RectTransform List(RectTransform panel, SettingsUI ui)
    {
        var viewport = UiParts.Child(panel, "List", typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        viewport.Inset(30f, 100f, 30f, 170f);
        viewport.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0.01f);
        var content = UiParts.Child(viewport, "Content", typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 0f));
        var layout = content.GetComponent<VerticalLayoutGroup>()!;
        layout.spacing = 24f;
        layout.padding = new RectOffset(10, 10, 0, 30);
        layout.childAlignment = TextAnchor.UpperCenter;
        var scroll = viewport.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollMovementType.Clamped;
        ui.listScroll = scroll;
        return content;
    }
}
