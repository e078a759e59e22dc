using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The game's three sound paths: the run's music (its playback position is the run's clock), overlapping
/// one-shot effects muted by the "MusicOn" setting, and menu previews that fade in and hold the music. The
/// player's music volume ("MusicVolume", 0–100 %) sets the music and the previews, the effects volume
/// ("EffectsVolume") the effects.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public const string AudioFolder = "Audios/";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const int FullVolume = 100;

    public AudioSource? bgmSource;
    public AudioSource? sfxSource;
    public AudioSource? previewSource;
    public string nowPreview = string.Empty;
    public Dictionary<int, AudioClip> bgmCache = new();
    public Dictionary<string, AudioClip> sfxCache = new(StringComparer.Ordinal);
    public float previewFadeDuration = 2f;

    private Tween? _previewTween;

    /// <summary>Raised with the current preview name, or "" when the preview stops.</summary>
    public event Action<string>? OnPreviewChanged;

    /// <summary>
    /// Fetches a preview clip that is not packaged (download or disk): preview name, on success, on error.
    /// The resource manager plugs in here; without it such previews log an error and stay silent.
    /// </summary>
    public static Action<string, Action<AudioClip>, Action<string>>? LoadRemoteClip
    {
        get => _loadRemoteClip.Value;
        set => _loadRemoteClip.Value = value;
    }

    private static readonly RuntimeValue<Action<string, Action<AudioClip>, Action<string>>?> _loadRemoteClip = new((Action<string, Action<AudioClip>, Action<string>>?)null);

    protected override void Initialize()
    {
        bgmSource ??= CreateSource("bgmSource");
        sfxSource ??= CreateSource("sfxSource");
        previewSource ??= CreateSource("previewSource");
        ApplyVolumes();
    }

    /// <summary>The player's music volume in percent (0–100, 100 when never set).</summary>
    public static int MusicVolume => StoredPercent(MusicVolumeKey);

    /// <summary>The player's effects volume in percent.</summary>
    public static int EffectsVolume => StoredPercent(EffectsVolumeKey);

    private static int StoredPercent(string key) =>
        Math.Clamp(RecordDataManager.Instance?.GetInt(key, FullVolume) ?? FullVolume, 0, FullVolume);

    /// <summary>Saves the music volume and applies it at once to the music and a playing preview.</summary>
    public void SetMusicVolume(int percent)
    {
        RecordDataManager.Instance?.Save(MusicVolumeKey, Math.Clamp(percent, 0, FullVolume));
        ApplyVolumes();
    }

    /// <summary>Saves the effects volume and applies it at once.</summary>
    public void SetEffectsVolume(int percent)
    {
        RecordDataManager.Instance?.Save(EffectsVolumeKey, Math.Clamp(percent, 0, FullVolume));
        ApplyVolumes();
    }

    private static float Level(int percent) => percent / (float)FullVolume;

    /// <summary>Sets the sources' volumes from the stored values (a preview still fading in keeps fading, to the new level).</summary>
    public void ApplyVolumes()
    {
        float music = Level(MusicVolume);
        if (bgmSource is not null) bgmSource.volume = music;
        if (previewSource is not null)
        {
            if (_previewTween?.IsActive() == true) RestartPreviewFade();
            else previewSource.volume = music;
        }
        if (sfxSource is not null) sfxSource.volume = Level(EffectsVolume);
    }

    private AudioSource CreateSource(string sourceName)
    {
        var go = new GameObject(sourceName);
        go.transform.SetParent(transform, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    private static AudioClip? LoadPackaged(string name) => Runtime.Current.Resources.TryLoad<AudioClip>(AudioFolder + name);

    /// <summary>Makes the packaged music of the song the music source's clip.</summary>
    public void LoadBGM(int songId)
    {
        if (!bgmCache.TryGetValue(songId, out var clip))
        {
            var loaded = LoadPackaged(songId.ToString(CultureInfo.InvariantCulture));
            if (loaded is null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "AudioManager: 无法加载 Audios/{0}", songId));
                return;
            }
            clip = loaded;
            bgmCache[songId] = clip;
        }
        if (bgmSource is null) return;
        bgmSource.clip = clip;
        clip.LoadAudioData();
    }

    /// <summary>Plays the music, resuming where it was paused; nothing when already playing or without a clip.</summary>
    public void PlayBGM()
    {
        if (bgmSource?.clip is null || bgmSource.isPlaying) return;
        bgmSource.Play();
    }

    public void PauseBGM()
    {
        if (bgmSource is { isPlaying: true }) bgmSource.Pause();
    }

    public void ReplayBGM()
    {
        if (bgmSource?.clip is null) return;
        bgmSource.Stop();
        bgmSource.Play();
    }

    /// <summary>Plays an effect once over whatever plays; muted when the music setting is off.</summary>
    public void PlaySFX(string clipName, float volume)
    {
        if (sfxSource is null) return;
        var store = RecordDataManager.Instance;
        sfxSource.mute = !(store?.GetBool(RecordDataManager.MusicOnKey, true) ?? true);
        if (!sfxCache.TryGetValue(clipName, out var clip))
        {
            var loaded = LoadPackaged(clipName);
            if (loaded is null)
            {
                Debug.LogError("AudioManager: 无法加载 Audios/" + clipName);
                return;
            }
            clip = loaded;
            sfxCache[clipName] = clip;
        }
        sfxSource.PlayOneShot(clip, volume);
    }

    /// <summary>Starts a song preview (packaged, else fetched); an empty name stops the preview.</summary>
    public void StartPreview(string preview)
    {
        if (string.IsNullOrEmpty(preview))
        {
            StopPreview();
            return;
        }
        // Preview names come from tables that may be downloaded; they become file names and URLs.
        if (!SafeName.Check(preview, "AudioManager")) return;
        nowPreview = preview;
        if (LastPreviewFailure is { } failed && failed.preview == preview) LastPreviewFailure = null;
        var packaged = LoadPackaged(preview);
        if (packaged is not null)
        {
            PlayPreviewClip(packaged);
            return;
        }
        if (LoadRemoteClip is null)
        {
            Debug.LogError("AudioManager: 无法加载 Audios/" + preview);
            return;
        }
        LoadRemoteClip(preview, clip => PlayFetchedPreview(preview, clip), message => PreviewFailed(preview, message));
    }

    /// <summary>The last preview whose fetch failed, with why (null when the latest fetch did not fail).</summary>
    public (string preview, string reason)? LastPreviewFailure { get; private set; }

    /// <summary>Raised with the preview name and the reason when a preview could not be fetched.</summary>
    public event Action<string, string>? OnPreviewFailed;

    private void PreviewFailed(string preview, string message)
    {
        Debug.LogError(message);
        LastPreviewFailure = (preview, message);
        OnPreviewFailed?.Invoke(preview, message);
    }

    // A fetched preview arrives when it arrives: by then the player may have asked for another, stopped it, or
    // started a run, whose music it must not hold.
    private void PlayFetchedPreview(string preview, AudioClip clip)
    {
        if (preview != nowPreview || RunHoldsMusic) return;
        PlayPreviewClip(clip);
    }

    /// <summary>True while a run is on (from its ready screen to the way to its result): previews wait.</summary>
    public static bool RunHoldsMusic =>
        GameMainScene.Existing is not null && GameDataManager.HasInstance &&
        GameDataManager.Instance.GameState is not GameState.GameResult;

    private void PlayPreviewClip(AudioClip clip)
    {
        if (previewSource is null) return;
        _previewTween?.Kill();
        previewSource.clip = clip;
        previewSource.loop = true;
        previewSource.volume = 0f;
        previewSource.Play();
        bgmSource?.Pause();
        OnPreviewChanged?.Invoke(GetCurrentPreviewName());
        RestartPreviewFade();
    }

    // Fades the preview from where it is up to the music volume over the rest of the fade time.
    private void RestartPreviewFade()
    {
        if (previewSource is null) return;
        _previewTween?.Kill();
        var source = previewSource;
        float target = Level(MusicVolume);
        _previewTween = Tween.To(() => source.volume, v => source.volume = v, target, previewFadeDuration)
            .SetTarget(source)
            .OnComplete(() => OnPreviewChanged?.Invoke(GetCurrentPreviewName()));
    }

    /// <summary>Stops a playing preview and resumes the music; nothing when no preview plays.</summary>
    public void StopPreview()
    {
        _previewTween?.Kill();
        _previewTween = null;
        // A preview still on its way is no longer wanted.
        if (previewSource?.isPlaying != true) nowPreview = string.Empty;
        if (previewSource is null || !previewSource.isPlaying) return;
        previewSource.Stop();
        OnPreviewChanged?.Invoke(string.Empty);
        bgmSource?.UnPause();
    }

    public string GetCurrentPreviewName() => previewSource?.clip is not null ? nowPreview : string.Empty;

    /// <summary>Stops everything and forgets the cached clips.</summary>
    public void Clear()
    {
        bgmCache.Clear();
        sfxCache.Clear();
        if (bgmSource is not null)
        {
            bgmSource.Stop();
            bgmSource.clip = null;
        }
        sfxSource?.Stop();
        if (previewSource is not null)
        {
            _previewTween?.Kill();
            _previewTween = null;
            previewSource.Stop();
            previewSource.clip = null;
        }
    }
}
