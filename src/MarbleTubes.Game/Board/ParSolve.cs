using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Board.Coach;
using MarbleTubes.Game.Services;
using MarbleTubes.Levels.Solving;
using Level = MarbleTubes.Levels.Level;
namespace MarbleTubes.Game.Board;

/// <summary>
/// A level's par: its stated optimum, or for a file without one the solver's answer, worked out by the
/// <see cref="SolverService"/> like a hint and kept for the run so a restart does not solve the board again.
/// </summary>
internal sealed class ParSolve
{
    private static readonly PerEngine<Known> S = new(() => new Known());

    private Action<int?>? _then;
    private bool _abandoned;

    private ParSolve()
    {
    }

    /// <summary>The par; null while it is being worked out, and when the solver could not.</summary>
    public int? Value { get; private set; }

    public bool IsWorking { get; private set; }

    /// <summary>A level with no par to know (the tutorial's board): nothing is worked out.</summary>
    public static ParSolve None => new();

    public static ParSolve For(GameEngine engine, Level level)
    {
        var par = new ParSolve();
        if (level.Optimal is { } stated)
        {
            par.Value = stated;
            return par;
        }

        var known = S.In(engine).Pars;
        var key = level.Board.CanonicalKey;
        if (known.TryGetValue(key, out var solved))
        {
            par.Value = solved;
            return par;
        }

        var board = level.Board;
        var lost = $"level {level.No}: the par could not be worked out";
        var solver = SolverService.Of(engine);

        // A replayable run has its par from the level's first frame, as a stated one would be.
        if (solver.AnswersInPlace)
        {
            par.Value = solver.ParNow(board, SolverLimits.Default, lost);
            Keep(known, key, par.Value);
            return par;
        }

        par.IsWorking = true;
        solver.AskPar(board, SolverLimits.Default, found =>
        {
            Keep(known, key, found);
            par.Take(found);
        }, lost);
        return par;
    }

    /// <summary>Calls <paramref name="then"/> with the par once it is known: at once, or in the frame the answer arrives.</summary>
    public void WhenKnown(Action<int?> then)
    {
        if (IsWorking)
        {
            _then = then;
            return;
        }

        then(Value);
    }

    /// <summary>The level is gone (a scene change): an answer arriving later is kept for the run and nothing else.</summary>
    public void Abandon()
    {
        _abandoned = true;
        _then = null;
    }

    private void Take(int? found)
    {
        Value = found;
        IsWorking = false;
        var then = _then;
        _then = null;
        if (!_abandoned)
        {
            then?.Invoke(found);
        }
    }

    private static void Keep(Dictionary<string, int> known, string key, int? found)
    {
        if (found is { } f)
        {
            known[key] = f;
        }
    }

    private sealed class Known
    {
        /// <summary>Pars the solver worked out in this run, by board (up to tube order). Touched on the main thread only.</summary>
        public readonly Dictionary<string, int> Pars = [];
    }
}
