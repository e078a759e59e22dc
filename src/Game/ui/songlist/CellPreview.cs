using System.Collections;
using Tamborin.Engine;

namespace Tamborin.UI.SongList;

/// <summary>
/// The preview half of a song cell: its start and pause buttons, the download mask over them while a preview
/// that is not packaged downloads, and following the audio service when another cell's preview starts. The
/// cell hands over its parts when it comes alive; its song is read at the moment of each press.
/// </summary>
internal sealed class CellPreview
{
    private readonly Behaviour _host;
    private readonly Func<SongData?> _song;
    private Button? _start;
    private Button? _pause;
    private Image? _mask;
    private GameObject? _background;
    private Coroutine? _maskRoutine;
    // The audio service listened to, kept so that leaving never asks for the service again.
    private AudioManager? _audio;

    public CellPreview(Behaviour host, Func<SongData?> song)
    {
        _host = host;
        _song = song;
    }

    /// <summary>True while the download mask owns the buttons.</summary>
    public bool Masking => _maskRoutine is not null;

    /// <summary>Wires the buttons and listens for preview changes (the cell's OnEnable).</summary>
    public void Enable(Button? start, Button? pause, Image? mask, GameObject? background)
    {
        (_start, _pause, _mask, _background) = (start, pause, mask, background);
        _start?.onClick.AddListener(OnStart);
        _pause?.onClick.AddListener(OnPause);
        if (_audio is null && AudioManager.Instance is { } audio)
        {
            audio.OnPreviewChanged += OnChanged;
            _audio = audio;
        }
        // A preview may have started while the cell was not listening.
        if (_song() is { } song && _maskRoutine is null) PreviewMask.Refresh(song.Preview, _start, _pause);
    }

    /// <summary>Lets go of the buttons and the audio service and drops the mask (the cell's OnDisable).</summary>
    public void Disable()
    {
        _start?.onClick.RemoveListener(OnStart);
        _pause?.onClick.RemoveListener(OnPause);
        if (_audio is not null) _audio.OnPreviewChanged -= OnChanged;
        _audio = null;
        StopMask();
        if (_mask) _mask!.gameObject.SetActive(false);
    }

    private void StopMask()
    {
        if (_maskRoutine is not null) _host.StopCoroutine(_maskRoutine);
        _maskRoutine = null;
    }

    private void OnStart()
    {
        if (_song() is not { } song) return;
        PreviewMask.Play(song.Preview, _start, _pause);
        StopMask();
        if (!song.IsLocal) _maskRoutine = _host.StartCoroutine(MaskRoutine(song.Preview));
    }

    private IEnumerator MaskRoutine(string preview)
    {
        yield return PreviewMask.Run(preview, _mask, _start, _pause, _background);
        _maskRoutine = null;
    }

    private void OnPause()
    {
        if (_song() is { } song) PreviewMask.Pause(song.Preview, _start, _pause);
    }

    private void OnChanged(string preview)
    {
        // The download mask owns the buttons until it is done.
        if (_song() is not { } song || _maskRoutine is not null) return;
        PreviewMask.FollowChange(preview, song.Preview, _start, _pause);
    }
}
