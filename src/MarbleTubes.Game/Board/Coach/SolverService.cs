using System.Collections.Concurrent;
using MarbleTubes.Engine.Core;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Game.Board.Coach;

/// <summary>
/// The solver as the game meets it: one queue of questions (a level's par, a hint, whether the board
/// can still be won, the distances of a win's positions), answered one after another on a worker and
/// handed back on the main thread, so no frame in the window waits for a search. A question tied to
/// a board (its ticket) that a newer move has replaced is dropped before it is worked on, and its
/// answer is not delivered if it was already under way. Without a window the run is the replayable
/// kind: each question is worked out where it is asked and its answer queued for the next drain, so
/// a script sees it in the same frame every run.
/// </summary>
public sealed class SolverService
{
    private readonly GameEngine _engine;
    private readonly ConcurrentQueue<Action> _queue = new();

    // Verdicts by board up to tube order: the positions of a history are asked about again and again.
    private readonly ConcurrentDictionary<string, Verdict> _verdicts = new();
    private int _draining;
    private int _latest;
    private int _waiting;

    private SolverService(GameEngine engine) => _engine = engine;

    public static SolverService Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new SolverService(engine));
    }

    /// <summary>The budget of one search: a couple of seconds at most, so a slow answer is an unknown one.</summary>
    public SolverLimits Limits { get; init; } = SolverLimits.Interactive;

    /// <summary>Whether questions are worked out where they are asked rather than on the worker (the replayable run without a window).</summary>
    public bool AnswersInPlace => !_engine.Backend.HasWindow;

    /// <summary>Questions asked and not yet answered.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>The board in play has changed: a new ticket, and every question holding an older one is stale.</summary>
    public int BoardChanged() => Interlocked.Increment(ref _latest);

    /// <summary>Whether <paramref name="ticket"/> is still the newest board's.</summary>
    public bool IsCurrent(int ticket) => Volatile.Read(ref _latest) == ticket;

    /// <summary>Whether <paramref name="board"/> can still be won (kept for the run, by board).</summary>
    public Verdict VerdictOf(Levels.Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var key = board.CanonicalKey;
        if (_verdicts.TryGetValue(key, out var known))
        {
            return known;
        }

        var verdict = SolverQuestions.VerdictOf(board, Limits);

        // An unknown may be decided another time, with the machine less busy.
        if (verdict != Verdict.Unknown)
        {
            _verdicts[key] = verdict;
        }

        return verdict;
    }

    /// <summary>The fewest moves that win <paramref name="board"/>, null when the solver could not tell within <paramref name="limits"/>.</summary>
    public void AskPar(Levels.Board board, SolverLimits limits, Action<int?> done, string lost) =>
        Ask(() => Par(board, limits), done, null, lost, null);

    /// <summary>Works out the par here and now (the replayable run's first frame).</summary>
    public int? ParNow(Levels.Board board, SolverLimits limits, string lost) => Guarded(() => Par(board, limits), null, lost, _engine.Log.Error);

    /// <summary>
    /// The next move of a shortest solution from the last position of <paramref name="history"/>,
    /// and, where it is lost, the fewest undos back to a winnable position.
    /// </summary>
    public void AskHint(IReadOnlyList<Levels.Board> history, int ticket, Action<Hint, int?> done)
    {
        ArgumentNullException.ThrowIfNull(history);
        Ask(() =>
        {
            var hint = Hints.NextMove(history[^1], Limits);
            if (hint.Status == HintStatus.Move && hint.MovesToWin > 0)
            {
                _verdicts[history[^1].CanonicalKey] = Verdict.Winnable;
            }

            return (hint, hint.Status == HintStatus.Hopeless ? SolverQuestions.UndosToWinnable(history, VerdictOf) : null);
        }, answer => done(answer.hint, answer.Item2), (new Hint(HintStatus.Unknown, null, -1, "the solver failed"), null), "hint not worked out", ticket);
    }

    /// <summary>Where the last position of <paramref name="history"/> stands (see <see cref="SolverQuestions.StandingOf"/>).</summary>
    public void AskStanding(IReadOnlyList<Levels.Board> history, bool canWiden, int ticket, Action<Standing> done) =>
        Ask(() => SolverQuestions.StandingOf(history, canWiden, VerdictOf), done, Standing.Unknown, "whether the board can be won is not known", ticket);

    /// <summary>The review of a win (see <see cref="SolverQuestions.Review"/>); null when out of the budget.</summary>
    public void AskReview(Levels.Board start, IReadOnlyList<Move> moves, Levels.Board levelStart, Action<WinReview?> done) =>
        Ask(() => SolverQuestions.Review(start, moves, levelStart, Limits), done, null, "the win's review is not known", null);

    /// <summary>
    /// Queues <paramref name="work"/>; <paramref name="done"/> gets its answer on the main thread, or
    /// <paramref name="fallback"/> after a fault (logged with <paramref name="lost"/>, what goes
    /// missing). With a <paramref name="ticket"/> that is no longer current, nothing is delivered.
    /// </summary>
    public void Ask<T>(Func<T> work, Action<T> done, T fallback, string lost, int? ticket)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(done);
        var log = _engine.Log;
        var main = _engine.MainThread;
        Interlocked.Increment(ref _waiting);
        void Deliver(T answer) => main.Post(() =>
        {
            Interlocked.Decrement(ref _waiting);
            if (ticket is not { } t || IsCurrent(t))
            {
                done(answer);
            }
        });

        if (AnswersInPlace)
        {
            Deliver(Guarded(work, fallback, lost, log.Error));
            return;
        }

        _queue.Enqueue(() =>
        {
            if (ticket is { } t && !IsCurrent(t))
            {
                main.Post(() => Interlocked.Decrement(ref _waiting));
                return;
            }

            Deliver(Guarded(work, fallback, lost, message => main.Post(() => log.Error(message))));
        });
        Wake();
    }

    /// <summary>One drain at a time, so the questions are answered in the order they came.</summary>
    private void Wake()
    {
        if (Interlocked.CompareExchange(ref _draining, 1, 0) != 0)
        {
            return;
        }

        _ = Task.Run(() =>
        {
            while (true)
            {
                while (_queue.TryDequeue(out var question))
                {
                    question();
                }

                Volatile.Write(ref _draining, 0);

                // A question queued after the last look but before the flag went down would wait for
                // the next one: look once more, and carry on if nobody else took it up.
                if (_queue.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0)
                {
                    return;
                }
            }
        });
    }

    private static int? Par(Levels.Board board, SolverLimits limits)
    {
        var result = Solver.Solve(board, limits);
        return result.Status == SolveStatus.Solved ? result.OptimalLength : null;
    }

    // A worker's exception has nobody to go to: whatever the solver throws is reported, and the
    // caller goes on without the answer.
    private static T Guarded<T>(Func<T> work, T fallback, string lost, Action<string> report)
    {
        try
        {
            return work();
        }
        catch (Exception e)
        {
            report($"{lost}: {e.Message}");
            return fallback;
        }
    }
}
