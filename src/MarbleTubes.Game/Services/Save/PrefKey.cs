using MarbleTubes.Game.Session;

namespace MarbleTubes.Game.Services.Save;

/// <summary>
/// One value the game keeps between runs: its name, the store it lives in and what it reads when it
/// was never written. Declared once, in <see cref="GamePrefs"/>; read and written through it only, in the
/// session given (the ambient forms without one are in <c>Forwards/</c>).
/// </summary>
public sealed class PrefKey<T>
{
    private readonly Func<GameSession, PrefKey<T>, T> _read;
    private readonly Func<GameSession, PrefKey<T>, T> _peek;
    private readonly Action<GameSession, PrefKey<T>, T> _write;

    internal PrefKey(PrefStore store, string name, T defaultValue, Func<GameSession, PrefKey<T>, T> read, Func<GameSession, PrefKey<T>, T> peek, Action<GameSession, PrefKey<T>, T> write)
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

    /// <summary>The value <paramref name="session"/> keeps, or <see cref="Default"/>. A save-string variable read for the first time is created with the default, as the save store always did.</summary>
    public T Get(GameSession session) => _read(session, this);

    /// <summary>The kept value, or <see cref="Default"/>, without creating anything (for the state dump).</summary>
    public T Peek(GameSession session) => _peek(session, this);

    /// <summary>Keeps <paramref name="value"/> in <paramref name="session"/>; a save-string variable is written to the store at once.</summary>
    public void Set(GameSession session, T value) => _write(session, this, value);

    public override string ToString() => Name;
}
