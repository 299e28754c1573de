using System.Numerics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Text;
using MarbleTubes.Levels.Codes;
using MarbleTubes.Levels.Colours;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Game.Screens.Making;

/// <summary>
/// "Make a puzzle": tubes to fill by tapping, a colour to fill them with, undo and clear, and a line
/// that says live what the solver finds for the board as it stands, with each colour's count. A
/// proven board can be played, saved to My puzzles, or shared by its code.
/// </summary>
public sealed class EditorPanel : ShowHidable
{
    public const int Columns = 8;

    public List<UiButton> _tubes = [];
    public List<UiButton> _swatches = [];
    public UiText? _tubeCount;
    public UiText? _verdict;
    public UiText? _counts;

    /// <summary>The middle of the board area, from the card's centre, and one tube's cell.</summary>
    public Vector2 _boardCentre;
    public Vector2 _cell = new(60, 200);

    private int _provedVersion = -1;

    public override InputLayer Layer => InputLayer.PopUp;

    public BoardDraft Draft { get; } = new(6, CodeBoards.Capacity);

    /// <summary>The colour the next tap places.</summary>
    public int Colour { get; private set; } = BallColours.Order[0];

    /// <summary>The solver's verdict on the board as it stands; null while it is thinking or the board is not ready.</summary>
    public BoardVerdict? Verdict { get; private set; }

    /// <summary>What the line under the board says now: the verdict, the thinking, or what keeps the board from being one.</summary>
    public string VerdictText { get; private set; } = "";

    /// <summary>"thinking", "solvable", "unsolvable", "unknown" or "incomplete", for the dump.</summary>
    public string VerdictState { get; private set; } = "incomplete";

    public void Open()
    {
        Changed();
        Show(true, null);
    }

    public void OnClickTube(int t)
    {
        if (Draft.Place(t, Colour, GameText.Of(Engine)) is { } refused)
        {
            ToastMessage.ShowToastOnUiThread(Capitalised(refused));
            return;
        }

        Changed();
    }

    public void OnClickColour(int id)
    {
        Colour = id;
        Relayout();
    }

    public void OnClickMoreTubes()
    {
        Draft.SetTubes(Draft.TubeCount + 1);
        Changed();
    }

    public void OnClickFewerTubes()
    {
        Draft.SetTubes(Draft.TubeCount - 1);
        Changed();
    }

    public void OnClickUndo()
    {
        if (Draft.Undo())
        {
            Changed();
        }
    }

    public void OnClickClear()
    {
        Draft.Clear();
        Changed();
    }

    public void OnClickPlay()
    {
        if (Proven() is { } verdict)
        {
            var board = Draft.Board;
            GameFlow.Of(Engine).Request(FlowEvent.LevelRequested, CodeBoards.Opening(BoardCode.Encode(board), board, verdict.Moves));
        }
    }

    public void OnClickSave()
    {
        if (Proven() is not { } verdict)
        {
            return;
        }

        try
        {
            var text = GameText.Of(Engine);
            var saved = PuzzleStore.Save(Engine, BoardCode.Encode(Draft.Board), verdict.Moves, DailyPuzzle.TodayIn(Engine), n => text.Format("myPuzzles.name", ("number", n)));
            Engine.Log.Info($"my puzzles: saved {saved.Name} ({saved.Code})");
            ToastMessage.ShowToastOnUiThread(text.Format("editor.saved", ("name", saved.Name)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"my puzzles: the board was not saved: {e.Message}");
            ToastMessage.ShowToastOnUiThread(GameText.Of(Engine).Get("editor.notSaved"));
        }
    }

    public void OnClickShare()
    {
        if (Draft.Problem is { } problem)
        {
            ToastMessage.ShowToastOnUiThread(Capitalised(CodeProblems.Say(GameText.Of(Engine), problem)));
            return;
        }

        if (Engine.Platform.CopyText(BoardCode.Encode(Draft.Board)))
        {
            ToastMessage.ShowToastOnUiThread(GameText.Of(Engine).Get("codeLine.copied"));
        }
    }

    public override bool GoBack()
    {
        OnClickClose();
        return true;
    }

    public void OnClickClose() => Hide(true, null);

    /// <summary>The verdict when the board is proven solvable; otherwise a toast says why not, and null.</summary>
    private BoardVerdict? Proven()
    {
        if (Verdict is { IsSolvable: true } verdict && _provedVersion == Draft.Version)
        {
            return verdict;
        }

        ToastMessage.ShowToastOnUiThread(VerdictState switch
        {
            "thinking" => GameText.Of(Engine).Get("editor.wait"),
            "unsolvable" => GameText.Of(Engine).Get("verdict.unsolvable"),
            _ => Capitalised(VerdictText),
        });
        return null;
    }

    private void Changed()
    {
        Verdict = null;
        var text = GameText.Of(Engine);
        if (Draft.Problem is { } problem)
        {
            Say("incomplete", text.Format("editor.notReady", ("problem", CodeProblems.Say(text, problem))));
        }
        else
        {
            Say("thinking", text.Get("editor.thinking"));
            var version = Draft.Version;
            CodeBoards.ProveLater(Engine, Draft.Board, verdict =>
            {
                if (version != Draft.Version || GameObject.IsDestroyed)
                {
                    return;
                }

                Verdict = verdict;
                _provedVersion = version;
                Say(verdict.Status switch
                {
                    SolveStatus.Solved => "solvable",
                    SolveStatus.Unsolvable => "unsolvable",
                    _ => "unknown",
                }, Capitalised(CodeProblems.Verdict(text, verdict)));
            });
        }

        Relayout();
    }

    private void Say(string state, string text)
    {
        VerdictState = state;
        VerdictText = text;
        if (_verdict is not null)
        {
            _verdict.Text = text;
            _verdict.Color = state switch
            {
                "solvable" => Toolkit.Ui.UiPalette.Primary,
                "unsolvable" => Toolkit.Ui.UiPalette.Danger,
                _ => Toolkit.Ui.UiPalette.SoftText,
            };
        }
    }

    /// <summary>Shows as many tube buttons as the draft has tubes, in rows of up to <see cref="Columns"/>, centred.</summary>
    private void Relayout()
    {
        var n = Draft.TubeCount;
        var columns = Math.Min(n, Columns);
        var rows = (n + columns - 1) / columns;
        for (var i = 0; i < _tubes.Count; i++)
        {
            var shown = i < n;
            _tubes[i].GameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var row = i / columns;
            var inRow = Math.Min(columns, n - (row * columns));
            var col = i % columns;
            _tubes[i].Position = _boardCentre + new Vector2((col - ((inRow - 1) / 2f)) * _cell.X, (row - ((rows - 1) / 2f)) * _cell.Y);
        }

        if (_tubeCount is not null)
        {
            _tubeCount.Text = GameText.Of(Engine).Format("editor.tubes", ("count", n));
        }

        if (_counts is not null)
        {
            _counts.Text = Draft.CountsLine(GameText.Of(Engine));
        }

        for (var i = 0; i < _swatches.Count; i++)
        {
            _swatches[i].CornerRadius = BallColours.Order[i] == Colour ? 8 : _swatches[i].Size.X / 2;
        }
    }

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
