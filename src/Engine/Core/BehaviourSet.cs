/*
 * Keeps one list per callback and stores each behaviour's index in the behaviour itself, so
 * removal needs no search. Add lists a behaviour only for callbacks its type overrides, a
 * reflection result cached per type. Each run method walks its list, then closes the gaps and
 * renumbers the slots, which must match list positions.
 */
namespace Tamborin.Engine;

/// <summary>
/// The live behaviours that take Update or LateUpdate, in enable order. Removal leaves a hole that is
/// compacted after the pass, so a behaviour may disable others (or itself) during its Update.
/// </summary>
internal sealed class BehaviourSet
{
    private static readonly Dictionary<Type, (bool update, bool late)> _overrides = new();
    private readonly List<Behaviour?> _update = new();
    private readonly List<Behaviour?> _late = new();
    private bool _updateHoles, _lateHoles;

    /// <summary>
    /// Includes holes not yet compacted and behaviours not yet started.
    /// </summary>
    public int UpdateCount => _update.Count;

    public void Add(Behaviour b)
    {
        var (update, late) = Overrides(b.GetType());
        // A negative slot means not listed, so adding twice has no effect.
        if (update && b.UpdateSlot < 0) { b.UpdateSlot = _update.Count; _update.Add(b); }
        if (late && b.LateUpdateSlot < 0) { b.LateUpdateSlot = _late.Count; _late.Add(b); }
    }

    public void Remove(Behaviour b)
    {
        // Nulling the entry keeps the other slots valid and a running pass in range.
        if (b.UpdateSlot >= 0) { _update[b.UpdateSlot] = null; b.UpdateSlot = -1; _updateHoles = true; }
        if (b.LateUpdateSlot >= 0) { _late[b.LateUpdateSlot] = null; b.LateUpdateSlot = -1; _lateHoles = true; }
    }

    public void RunUpdate()
    {
        // Fixed up front: a behaviour added during the pass, even one disabled and re-enabled,
        // lands at n or later and waits for the next pass.
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _update[i];
            if (b is not null && b.Started) b.InvokeUpdate();
        }
        if (_updateHoles) Compact(_update, late: false);
        _updateHoles = false;
    }

    public void RunLateUpdate()
    {
        int n = _late.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _late[i];
            if (b is not null && b.Started) b.InvokeLateUpdate();
        }
        if (_lateHoles) Compact(_late, late: true);
        _lateHoles = false;
    }

    private static void Compact(List<Behaviour?> list, bool late)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            // Slots follow the move: [A, null, C] becomes [A, C], and C's slot goes from 2 to 1.
            if (late) b.LateUpdateSlot = w; else b.UpdateSlot = w;
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private static (bool update, bool late) Overrides(Type type)
    {
        lock (_overrides)
        {
            if (_overrides.TryGetValue(type, out var v)) return v;
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance |
                System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            // The lookup finds the most derived declaration, so the declaring type is Behaviour
            // only when no subclass overrides the method.
            bool Overridden(string name) => type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            v = (Overridden("Update"), Overridden("LateUpdate"));
            _overrides[type] = v;
            return v;
        }
    }
}
