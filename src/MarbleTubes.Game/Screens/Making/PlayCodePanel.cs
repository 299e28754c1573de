using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Text;

namespace MarbleTubes.Game.Screens.Making;

/// <summary>
/// "Play a code": a field for a typed or pasted code. A code that does not read says what is wrong
/// and opens nothing; one that reads is proven by the solver first (by the next frame in a
/// replayable run), and a board that cannot be won says so instead of opening.
/// </summary>
public sealed class PlayCodePanel : ShowHidable
{
    public UiText? _field;
    public UiText? _message;

    private readonly CodeEntry _entry = new();
    private int _asked;

    public override InputLayer Layer => InputLayer.PopUp;

    /// <summary>The field's text as typed or pasted.</summary>
    public string Entry => _entry.Text;

    /// <summary>What the panel says under the field: a refusal, the proof under way, or nothing.</summary>
    public string Message { get; private set; } = "";

    public bool Proving { get; private set; }

    /// <summary>Whether a field of this kind has the keys now, so the screenshot key types a C instead.</summary>
    public static bool IsTyping(GameEngine engine) => engine?.FindObjectOfType<PlayCodePanel>() is { Showing: true };

    public void Open()
    {
        _entry.Clear();
        Say("");
        Refresh();
        Show(true, null);
    }

    protected override void Update()
    {
        if (CurrentShowState is not (ShowState.Show or ShowState.ShowAnimation) || Input.KeysThisFrame.Count == 0)
        {
            return;
        }

        foreach (var key in Input.KeysThisFrame)
        {
            if (key == Key.Enter)
            {
                OnClickPlay();
            }
            else if (key == Key.Escape)
            {
                OnClickClose();
                return;
            }
            else if (_entry.Type(key))
            {
                Say("");
            }
        }

        Refresh();
    }

    public void OnClickPaste()
    {
        _entry.Paste(Engine.Platform.PasteText());
        Say("");
        Refresh();
    }

    public override bool GoBack()
    {
        OnClickClose();
        return true;
    }

    public void OnClickClose()
    {
        _asked++;
        Proving = false;
        Hide(true, null);
    }

    public void OnClickPlay()
    {
        if (Proving)
        {
            return;
        }

        var reading = CodeBoards.Read(_entry.Text);
        if (reading is not { Board: { } board, Code: { } code })
        {
            Say(reading.Problem is { } problem ? CodeProblems.Say(GameText.Of(Engine), problem) : "");
            return;
        }

        Proving = true;
        Say(GameText.Of(Engine).Get("playCode.proving"));
        var asked = ++_asked;
        CodeBoards.ProveLater(Engine, board, verdict =>
        {
            // Closed, or asked again, while the solver worked: this answer is for nobody.
            if (asked != _asked || GameObject.IsDestroyed)
            {
                return;
            }

            Proving = false;
            if (!verdict.IsSolvable)
            {
                Say(GameText.Of(Engine).Get(verdict.Status == Levels.Solving.SolveStatus.Unsolvable ? "verdict.unsolvable" : "playCode.undecided"));
                return;
            }

            Engine.Log.Info($"playing code {code}: par {verdict.Moves}");
            GameFlow.Of(Engine).Request(FlowEvent.LevelRequested, CodeBoards.Opening(code, board, verdict.Moves));
        });
    }

    private void Say(string message)
    {
        Message = message;
        if (_message is not null)
        {
            _message.Text = message.Length == 0 ? message : char.ToUpperInvariant(message[0]) + message[1..];
        }
    }

    private void Refresh()
    {
        if (_field is not null)
        {
            _field.Text = _entry.Text.Length == 0 ? GameText.Of(Engine).Get("playCode.placeholder") : CodeLine.TwoLines(_entry.Text);
            _field.Color = _entry.Text.Length == 0 ? Toolkit.Ui.UiPalette.SoftText : Toolkit.Ui.UiPalette.Text;
        }
    }
}
