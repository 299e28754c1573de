namespace MarbleTubes.Game.Services.Save;

/// <summary>
/// One value the game keeps between runs: its name, the store it lives in and what it reads when it
/// was never written. Declared once, in <see cref="GamePrefs"/>; read and written through it only.
/// </summary>
public sealed class PrefKey<T>
{
    private readonly Func<PrefKey<T>, T> _read;
    private readonly Func<PrefKey<T>, T> _peek;
    private readonly Action<PrefKey<T>, T> _write;

    internal PrefKey(PrefStore store, string name, T defaultValue, Func<PrefKey<T>, T> read, Func<PrefKey<T>, T> peek, Action<PrefKey<T>, T> write)
    {
        Store = store;
        Name = name;
        Default = defaultValue;
        _read = read;
        _peek = peek;
        _write = write;
    }

    public PrefStore Store { get; }

    public string Name { get; }

    public T Default { get; }

    /// <summary>The kept value, or <see cref="Default"/>. A save-string variable read for the first time is created with the default, as the save store always did.</summary>
    public T Get() => _read(this);

    /// <summary>The kept value, or <see cref="Default"/>, without creating anything (for the state dump).</summary>
    public T Peek() => _peek(this);

    /// <summary>Keeps <paramref name="value"/>; a save-string variable is written to the store at once.</summary>
    public void Set(T value) => _write(this, value);

    public override string ToString() => Name;
}
