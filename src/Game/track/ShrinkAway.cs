using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Takes a bright object off the road gently under "Reduce flashes": its visible pieces shrink to nothing over
/// <see cref="Duration"/> instead of vanishing in one frame, and it rides along with the car meanwhile. A block
/// taken away right in front of the camera darkens its whole area at once, and one the car has passed sweeps
/// out under the camera, large, in a few frames: the flash rule counts both. Shrinking where it is, beside the
/// car, moves its edges inward a little each frame and its area goes down evenly. Without the switch objects
/// go at once, as they always did.
/// </summary>
public sealed class ShrinkAway : Behaviour
{
    /// <summary>Seconds of game time from full size to nothing.</summary>
    public const float Duration = 0.25f;

    private Transform[] _pieces = [];
    private Vector3[] _scales = [];
    private Collider[] _colliders = [];
    private Transform? _home;
    private bool _taken;
    private string? _poolTag;
    private float _age;

    /// <summary>True while the object is shrinking.</summary>
    public bool Running { get; private set; }

    /// <summary>
    /// Takes the object away: at once without "Reduce flashes" unless <paramref name="always"/>, else its
    /// triggers go off now (it is taken only once), it rides with <paramref name="carrier"/> (when given) and it
    /// goes when it has shrunk away. Going means back to the pool under <paramref name="poolTag"/>, or switched
    /// off when no tag is given. A shrink already under way goes on from where it is. A tag rather than a
    /// callback: blocks are taken several times a second in play, and a closure for each fed the collector.
    /// </summary>
    public static void Take(GameObject go, Transform? carrier, string? poolTag, bool always = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (!(always || FlashSettings.ReduceFlashes) || !go.activeInHierarchy)
        {
            Finish(go, poolTag);
            return;
        }
        go.GetOrAddComponent<ShrinkAway>().Begin(true, poolTag, carrier);
    }

    private static void Finish(GameObject go, string? poolTag)
    {
        if (poolTag is null) go.SetActive(false);
        else ObjectPool.Instance?.ReturnObject(poolTag, go);
    }

    /// <summary>
    /// Under "Reduce flashes", starts shrinking an object the car has passed, riding with
    /// <paramref name="carrier"/> when given, its triggers off; its owner still takes it back (with <see cref="Take"/>).
    /// </summary>
    public static void Fade(GameObject go, Transform? carrier)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (!FlashSettings.ReduceFlashes || !go.activeInHierarchy) return;
        var shrink = go.GetOrAddComponent<ShrinkAway>();
        if (!shrink.Running) shrink.Begin(false, null, carrier);
    }

    private void Begin(bool take, string? poolTag, Transform? carrier)
    {
        if (!Running)
        {
            if (carrier is not null)
            {
                _home = transform.parent;
                transform.SetParent(carrier, true);
            }
            // Everything drawn, each about its own centre: the block's place on the road stays.
            var renderers = GetComponentsInChildren<Renderer>();
            _pieces = new Transform[renderers.Length];
            _scales = new Vector3[renderers.Length];
            for (int i = 0; i < renderers.Length; i++)
            {
                _pieces[i] = renderers[i].transform;
                _scales[i] = _pieces[i].localScale;
            }
            // Taken or passed, it is touched no more.
            _colliders = GetComponentsInChildren<Collider>().Where(c => c.enabled).ToArray();
            foreach (var c in _colliders) c.enabled = false;
            _age = 0f;
            Running = true;
        }
        if (take)
        {
            _taken = true;
            _poolTag = poolTag;
        }
    }

    /// <summary>Size left at <paramref name="age"/> seconds: the square root of the time left, so the area shrinks evenly.</summary>
    public static float SizeAt(float age) => age <= 0f ? 1f : age >= Duration ? 0f : MathF.Sqrt(1f - age / Duration);

    protected override void Update()
    {
        if (!Running) return;
        _age += Time.deltaTime;
        float size = SizeAt(_age);
        for (int i = 0; i < _pieces.Length; i++)
            if (_pieces[i] != null) _pieces[i].localScale = _scales[i] * size;
        if (_age < Duration || !_taken) return;
        var poolTag = _poolTag;
        Restore();
        Finish(gameObject, poolTag);
    }

    // Handed back to the pool by another path (a run cleared, a pass recycled): whole again for its next use.
    protected override void OnDisable() => Restore();

    private void Restore()
    {
        if (!Running) return;
        Running = false;
        for (int i = 0; i < _pieces.Length; i++)
            if (_pieces[i] != null) _pieces[i].localScale = _scales[i];
        foreach (var c in _colliders) c.enabled = true;
        // Back where it lay (the pool's return puts it in the pool's own place anyway).
        if (_home is not null && _home != null) transform.SetParent(_home, true);
        _home = null;
        _pieces = [];
        _scales = [];
        _colliders = [];
        _taken = false;
        _poolTag = null;
    }
}
