using System.Text;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Text;
using MarbleTubes.Levels.Codes;

namespace MarbleTubes.Game.Screens.Making;

/// <summary>
/// The code of the board in play on a panel (pause, level complete), with a button that copies it:
/// what a player sends so someone else gets the very same board. Hidden outside a level.
/// </summary>
public sealed class CodeLine : Component
{
    public UiText? _text;
    public UiButton? _copy;

    private MarbleTubes.Levels.Board? _shown;

    /// <summary>The code on show; null outside a level.</summary>
    public string? Code { get; private set; }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var board = LevelManager.Instance?.Level.Board;
        if (ReferenceEquals(board, _shown))
        {
            return;
        }

        _shown = board;
        Code = board is { TubeCount: > 0 } b ? BoardCode.Encode(b) : null;
        if (_text is not null)
        {
            _text.Text = Code is null ? "" : GameText.Of(Engine).Get("codeLine.title") + "\n" + TwoLines(Code);
        }

        _copy?.GameObject.SetActive(Code is not null);
    }

    public void OnClickCopy()
    {
        if (Code is { } code && Engine.Platform.CopyText(code))
        {
            Engine.Log.Info("board code copied");
            ToastMessage.ShowToastOnUiThread(GameText.Of(Engine).Get("codeLine.copied"));
        }
    }

    /// <summary>A long code broken between its groups, so it fits a card.</summary>
    public static string TwoLines(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var groups = code.Split('-');
        if (groups.Length <= 5)
        {
            return code;
        }

        var half = (groups.Length + 1) / 2;
        var sb = new StringBuilder(code.Length + 1);
        sb.AppendJoin('-', groups.Take(half)).Append("-\n").AppendJoin('-', groups.Skip(half));
        return sb.ToString();
    }
}
