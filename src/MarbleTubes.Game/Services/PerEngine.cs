using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Services;

/// <summary>
/// Class-level state of the service layer, kept in the running engine's registry (see
/// <see cref="AmbientEngine"/>): each engine, like each process, starts with it fresh. Each use names a
/// type of its own, which is its key.
/// </summary>
internal sealed class PerEngine<T>(Func<T> create)
    where T : class
{
    public T Value => AmbientEngine.Services.GetOrAdd(create);

    /// <summary>The value of a given engine, for code that has one at hand.</summary>
    public T In(GameEngine engine) => engine.Services.GetOrAdd(create);
}
