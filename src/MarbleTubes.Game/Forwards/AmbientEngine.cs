using MarbleTubes.Engine.Core;

#pragma warning disable RS0030 // this is the ambient engine itself

namespace MarbleTubes.Game.Forwards;

/// <summary>
/// The one place the game finds "the engine" without being handed it, read only by the forwards in
/// this folder and by the composition root (the build refuses it anywhere else: BannedSymbols.txt).
/// <para>
/// Everything per game lives in the running engine: its <c>GameSession</c> holds the typed services
/// components are handed, and <see cref="GameEngine.Services"/> the rest. The static names older
/// callers keep (<c>ManagerSave.GetInt</c>, <c>PlatformServices.Consent</c>, …) are one-line
/// forwards in this folder that find the engine here; a file that uses one imports this namespace,
/// so the lookup shows. Components and anything handed an engine or a session use that instead.
/// </para>
/// <para>
/// The engine is held per async flow (and so per thread), so tests running side by side each see
/// their own. Only the composition root (<c>GameApp.Create</c>) and the test helpers call
/// <c>Attach</c>, which also makes each frame of that engine claim the flow that runs it, so a
/// test driving two engines in turn sees the right one; the engine layer knows nothing of this, and
/// the game project bans the type (BannedSymbols.txt) outside this folder. Work started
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
