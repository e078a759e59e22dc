namespace Tamborin.Engine;

/// <summary>
/// A static value kept per runtime (<see cref="RuntimeServices"/>): a manager's instance, a settable hook. Each
/// runtime starts from the initial value, so a test's host never sees what another test set.
/// </summary>
public sealed class RuntimeValue<T>
{
    // Made once: reading the value on every frame must not allocate a factory each time.
    private readonly Func<object> _make;

    /// <summary>A value that starts as <paramref name="initial"/> in each runtime.</summary>
    public RuntimeValue(T initial) : this(() => initial) { }

    /// <summary>A value that each runtime starts from what <paramref name="initial"/> gives it.</summary>
    public RuntimeValue(Func<T> initial)
    {
        ArgumentNullException.ThrowIfNull(initial);
        _make = () => new Holder(initial());
    }

    /// <summary>The value in the current runtime (see <see cref="RuntimeServices.Current"/>).</summary>
    public T Value
    {
        get => Box(RuntimeServices.Current).Value;
        set => Box(RuntimeServices.Current).Value = value;
    }

    private Holder Box(RuntimeServices services) => (Holder)services.GetOrAdd(this, _make);

    private sealed class Holder(T value)
    {
        public T Value = value;
    }
}
