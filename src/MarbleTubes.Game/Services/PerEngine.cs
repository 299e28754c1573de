using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Services;

/// <summary>
/// Class-level state kept in an engine's registry: each engine, like each process, starts with it
/// fresh. Each use names a type of its own, which is its key. Code holding an engine reads
/// <see cref="In(GameEngine)"/>; the ambient form (<c>Value</c>) is a forward in <c>Forwards/</c>.
/// </summary>
internal sealed class PerEngine<T>(Func<T> create)
    where T : class
{
    /// <summary>The value of a given engine.</summary>
    public T In(GameEngine engine) => engine.Services.GetOrAdd(create);

    /// <summary>The value kept in <paramref name="services"/>.</summary>
    public T In(ServiceRegistry services) => services.GetOrAdd(create);
}
