using MarbleTubes.Engine;

namespace MarbleTubes.Game.Services;

/// <summary>
/// Class-level state of the service layer. The game runs one engine per process, so this is simply
/// process-wide state; tests start many engines in one process, and each must see the state fresh, as a
/// new process would. The value is made anew the first time it is read under an engine it was not
/// made for.
/// </summary>
internal sealed class PerEngine<T>(Func<T> create)
    where T : class
{
    private GameEngine? _engine;
    private T? _value;

    public T Value
    {
        get
        {
            var engine = GameEngine.HasCurrent ? GameEngine.Current : null;
            if (_value is null || !ReferenceEquals(engine, _engine))
            {
                _engine = engine;
                _value = create();
            }

            return _value;
        }
    }
}
