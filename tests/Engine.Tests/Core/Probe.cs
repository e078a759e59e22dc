/*
 * Gives lifecycle tests a behaviour that writes its tag and the name of the callback, such as
 * "p.Awake", to a list they can compare in order.
 */
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

/// <summary>Records its lifecycle calls into a shared log.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Starts non-null because Awake can run inside AddComponent, before a caller can assign a
    /// list.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public string Tag { get; set; } = "p";

    protected override void Awake() => Log.Add(Tag + ".Awake");
    protected override void OnEnable() => Log.Add(Tag + ".OnEnable");
    protected override void Start() => Log.Add(Tag + ".Start");
    protected override void Update() => Log.Add(Tag + ".Update");
    protected override void LateUpdate() => Log.Add(Tag + ".LateUpdate");
    protected override void OnDisable() => Log.Add(Tag + ".OnDisable");
    protected override void OnDestroy() => Log.Add(Tag + ".OnDestroy");
}
