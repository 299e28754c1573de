using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Services;

/// <summary>
/// The one place the game finds "the engine" without being handed it.
/// <para>
/// Everything class-level in the game — single instances (<c>Singleton&lt;T&gt;.Instance</c>,
/// <c>LevelManager.Instance</c>, …), the save store, the preference helpers, the platform services,
/// the static events — lives in the running engine's <see cref="GameEngine.Services"/>. The static
/// names the game keeps (<c>ManagerSave.GetInt</c>, <c>PlatformServices.Consent</c>, …) are one-line
/// forwards that find the engine here. Components and anything handed an engine use that engine
/// instead; new code should too.
/// </para>
/// <para>
/// The engine is held per async flow (and so per thread), so tests running side by side each see
/// their own. Only the composition root (<c>GameApp.Create</c>) and the test helpers call
/// <c>Attach</c>, which also makes each frame of that engine claim the flow that runs it, so a
/// test driving two engines in turn sees the right one; the engine layer knows nothing of this, and
/// the game and app projects ban both calls (BannedSymbols.txt) outside that one place. Work started
/// from the flow — routines, tasks, HTTP completions — inherits it.
/// </para>
/// <para>
/// With no engine in the flow (a plain unit test of a record or a parser) the static state sits in a
/// registry of the flow's own, so it still never leaks into a neighbouring test.
/// </para>
/// </summary>
public static class AmbientEngine
{
    private static readonly AsyncLocal<GameEngine?> _engine = new();
    private static readonly AsyncLocal<ServiceRegistry?> _detached = new();

    /// <summary>The engine of this flow; throws when there is none.</summary>
    public static GameEngine Current => _engine.Value ?? throw new InvalidOperationException("no engine is running in this flow");

    public static GameEngine? Find() => _engine.Value;

    public static bool HasEngine => _engine.Value is not null;

    /// <summary>The registry the static names forward to: the engine's, or the flow's own without one.</summary>
    public static ServiceRegistry Services => _engine.Value?.Services ?? (_detached.Value ??= new ServiceRegistry());

    /// <summary>Makes <paramref name="engine"/> the engine of this flow now and of whichever flow runs its frames.</summary>
    public static void Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Claim(engine);
        engine.FrameStarting += () => Claim(engine);
    }

    /// <summary>Makes <paramref name="engine"/> the engine of this flow and of everything it starts.</summary>
    public static void Use(GameEngine? engine) => Claim(engine);

    private static void Claim(GameEngine? engine)
    {
        _engine.Value = engine;
        if (engine is not null)
        {
            _detached.Value = null;
        }
    }
}
