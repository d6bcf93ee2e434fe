namespace Tandem.Engine.Hosting;

/// <summary>
/// One piece of state whose lifetime is a launch, kept by each <see cref="World"/>: the slot object is only
/// the key, every world holds its own value, so a new world starts from the initial value. A static
/// property over a slot reads the current world's value.
/// </summary>
/// <typeparam name="T">The value's type.</typeparam>
public sealed class WorldSlot<T>
{
    private readonly int _index = World.AllocateSlot();
    private readonly Func<World, StrongBox<T>> _create;

    /// <summary>A slot whose value starts as <paramref name="initial"/>'s result in each world (default: <c>default(T)</c>).</summary>
    public WorldSlot(Func<World, T>? initial = null) =>
        _create = world => new StrongBox<T>(initial is null ? default! : initial(world));

    /// <summary>The current world's value.</summary>
    /// <exception cref="InvalidOperationException">No world runs on this thread.</exception>
    public T Value
    {
        get => Box(RequireCurrent()).Value;
        set => Box(RequireCurrent()).Value = value;
    }

    /// <summary>The value kept by <paramref name="world"/>, as a variable (for work off the world's thread,
    /// e.g. with <see cref="Volatile"/>).</summary>
    public ref T In(World world) => ref Box(world).Value;

    // the factory is made once, so that reading a value allocates nothing
    private StrongBox<T> Box(World world) => world.SlotBox(_index, _create);

    private static World RequireCurrent() =>
        World.Current ?? throw new InvalidOperationException("No world runs on this thread; launch state lives in a world.");

    internal sealed class StrongBox<TValue>(TValue value)
    {
        public TValue Value = value;
    }
}
