namespace Platform;

/// <summary>
/// A value held by each engine, as a <see cref="ThreadStaticAttribute"/> field holds one per thread: the handle is
/// a static readonly field, the value lives in the current engine. Every engine starts from the initial value and
/// keeps its own across scene loads, so a new engine starts clean and two engines on two threads never meet.
/// Reading costs the ambient engine, an array slot and a type check: fine many times a frame.
/// </summary>
public sealed class EngineLocal<T>
{
    private readonly int _slot = EngineLocals.NewSlot();
    private readonly Func<T>? _initial;

    /// <param name="initial">Makes an engine's first value (called once per engine); without it the value starts at default.</param>
    public EngineLocal(Func<T>? initial = null) => _initial = initial;

    /// <summary>The value of the current engine.</summary>
    public T Value
    {
        get => BoxIn(Engine.Current).Value;
        set => BoxIn(Engine.Current).Value = value;
    }

    private Box BoxIn(Engine engine)
    {
        if (engine.Locals.Get(_slot) is Box box)
        {
            return box;
        }

        box = new Box(_initial is null ? default! : _initial());
        engine.Locals.Set(_slot, box);
        return box;
    }

    // One per engine and slot, so a value type is stored without boxing at each write.
    private sealed class Box(T value)
    {
        public T Value = value;
    }
}
