/*
 * Lists the saved boards in a fixed set of rows and acts on the one clicked. Refresh reads
 * PuzzleStore into Puzzles and fills row i from Puzzles[i]; the click handlers take that same
 * index and look it up through At, so rows and list must keep the same order. The folder is read
 * again on Open and after a delete, not while the panel just stands open.
 */
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Text;

namespace MarbleTubes.Game.Screens.Making;

/// <summary>
/// My puzzles: the boards saved from the editor, newest first, each with its name, the day it was
/// saved, its par and the best stars earned on it, to play, share by code, or delete.
/// </summary>
public sealed class MyPuzzlesPanel : ShowHidable
{
    public const int Rows = 6;

    /// <summary>One row's texts and buttons, in order from the top.</summary>
    public List<(UiText Title, UiText Detail, UiButton Play, UiButton Share, UiButton Delete)> _rows = [];
    public UiText? _empty;

    public override InputLayer Layer => InputLayer.PopUp;

    public IReadOnlyList<SavedPuzzle> Puzzles { get; private set; } = [];

    public void Open()
    {
        Refresh();
        Show(true, null);
    }

    /// <summary>The best stars earned on a saved board (kept by its code, like any board from a code).</summary>
    public static int Best(SavedPuzzle puzzle) => Services.Save.GamePrefs.CodeStars(puzzle.Code).Peek();

    /// <summary>
    /// Stars are repeated as characters, so a best of 2 gives "★★"; 0 gives the not-solved text
    /// instead of an empty string.
    /// </summary>
    public static string DetailLine(GameText text, SavedPuzzle puzzle)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(puzzle);
        var best = Best(puzzle);
        return text.Format("myPuzzles.detail", ("date", text.ShortDate(puzzle.Saved)), ("par", puzzle.Par),
            ("best", best == 0 ? text.Get("myPuzzles.notSolved") : new string('★', best)));
    }

    public void Refresh()
    {
        Puzzles = PuzzleStore.List(Engine);
        // Goes by the rows, not the puzzles: with two puzzles, rows 0 and 1 are filled and the
        // others hidden. Puzzles beyond the last row stay in the list without a row.
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var shown = i < Puzzles.Count;
            foreach (var e in (UiElement[])[row.Title, row.Detail, row.Play, row.Share, row.Delete])
            {
                e.GameObject.SetActive(shown);
            }

            if (shown)
            {
                row.Title.Text = Puzzles[i].Name;
                row.Detail.Text = DetailLine(GameText.Of(Engine), Puzzles[i]);
            }
        }

        _empty?.GameObject.SetActive(Puzzles.Count == 0);
    }

    public void OnClickPlay(int row)
    {
        // An empty row or a code that does not read ends the click silently. The saved par is
        // passed on as it stands, so no solver runs here, unlike in PlayCodePanel.
        if (At(row) is not { } puzzle || CodeBoards.Read(puzzle.Code) is not { Board: { } board, Code: { } code })
        {
            return;
        }

        GameFlow.Of(Engine).Request(FlowEvent.LevelRequested, CodeBoards.Opening(code, board, puzzle.Par));
    }

    public void OnClickShare(int row)
    {
        // The toast appears only when the copy reports success.
        if (At(row) is { } puzzle && Engine.Platform.CopyText(puzzle.Code))
        {
            ToastMessage.ShowToastOnUiThread(GameText.Of(Engine).Get("codeLine.copied"));
        }
    }

    public void OnClickDelete(int row)
    {
        if (At(row) is not { } puzzle)
        {
            return;
        }

        // A file already gone does not throw, so it counts as deleted.
        try
        {
            PuzzleStore.Delete(Engine, puzzle);
            Engine.Log.Info($"my puzzles: deleted {puzzle.Name}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"my puzzles: {puzzle.Name} was not deleted: {e.Message}");
            ToastMessage.ShowToastOnUiThread(GameText.Of(Engine).Get("myPuzzles.notDeleted"));
        }

        // Runs after a failure too, so the rows match what is still on disk.
        Refresh();
    }

    public override bool GoBack()
    {
        OnClickClose();
        return true;
    }

    public void OnClickClose() => Hide(true, null);

    /// <summary>
    /// Null for an index outside the list, which the handlers take as nothing to do.
    /// </summary>
    private SavedPuzzle? At(int row) => row >= 0 && row < Puzzles.Count ? Puzzles[row] : null;
}
