using System.Diagnostics.CodeAnalysis;

namespace MarbleTubes.Engine.Core;

/// <summary>
/// What one engine's users keep for the length of its run, one value per type. The engine neither
/// knows nor looks at what is kept here; the game puts its single instances and class-level state here
/// so that two engines in one process (the tests start many) never see each other's. Safe to reach
/// from a worker thread, though the values themselves are the main thread's.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _values = [];
    private readonly Lock _lock = new();

    /// <summary>The value kept for <typeparamref name="T"/>; throws when there is none.</summary>
    public T Get<T>()
        where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"nothing registered as {typeof(T).Name}");

    /// <summary>The value kept for <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>()
        where T : class
    {
        lock (_lock)
        {
            return _values.TryGetValue(typeof(T), out var value) ? (T)value : null;
        }
    }

    public bool TryGet<T>([NotNullWhen(true)] out T? value)
        where T : class
    {
        value = Find<T>();
        return value is not null;
    }

    /// <summary>Keeps <paramref name="value"/> for <typeparamref name="T"/>, replacing any earlier one; null removes it.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        lock (_lock)
        {
            if (value is null)
            {
                _values.Remove(typeof(T));
            }
            else
            {
                _values[typeof(T)] = value;
            }
        }
    }

    /// <summary>The value kept for <typeparamref name="T"/>, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        lock (_lock)
        {
            if (_values.TryGetValue(typeof(T), out var value))
            {
                return (T)value;
            }

            var made = create();
            _values[typeof(T)] = made;
            return made;
        }
    }

    public bool Contains<T>()
        where T : class
    {
        lock (_lock)
        {
            return _values.ContainsKey(typeof(T));
        }
    }
}
