using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Text;
using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Game.Screens.Menu;

/// <summary>
/// The grid of a mode's levels: completed, open or locked. A mode holds a thousand levels, so only the
/// rows in view and a row either side have tiles; scrolling hands the same tiles the levels coming
/// into view. Tiles are made as needed and reused for every mode; tiles left over are hidden.
/// </summary>
public sealed class LevelsPanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.Screen;

    // Rows with tiles beyond those in view: one above and two below, so a fast scroll never shows a gap.
    private const int SpareRows = 3;

    public Template? _levelTileUIPrefab;
    public UiElement? _content;

    /// <summary>Shows the mode's name over the grid.</summary>
    public UiText? _titleTxt;

    /// <summary>The scroll view around the grid, brought back to the top for a new mode.</summary>
    public UiScrollView? _scroll;

    private readonly List<LevelTileUI> _tiles = [];
    private List<Level> _levels = [];
    private int _completed;
    private int _firstCell = -1;
    private int _boundCount = -1;
    private GameMode _gameMode;

    public IReadOnlyList<LevelTileUI> Tiles => _tiles;

    /// <summary>The tiles in use for the levels near the view (the rest are hidden).</summary>
    public int VisibleTileCount { get; private set; }

    /// <summary>Levels of the mode shown, whether or not a tile shows them now.</summary>
    public int LevelCount => _levels.Count;

    public GameMode GameMode
    {
        get => _gameMode;
        set
        {
            _gameMode = value;
            Rebuild();
        }
    }

    /// <summary>What the tile of the level at <paramref name="index"/> (from 0) shows, in view or not.</summary>
    public LevelTileUI.ViewModel ModelAt(int index)
    {
        var n = _levels[index].No;
        return new LevelTileUI.ViewModel(_levels[index], locked: n > _completed + 1, completed: _completed >= n, stars: GamePrefs.Stars(_gameMode, n).Get());
    }

    public void LevelTileUIOnClicked(LevelTileUI tile)
    {
        if (tile.MViewModel.Locked)
        {
            return;
        }

        GameFlow.Of(Engine).Request(FlowEvent.LevelRequested, new LoadGameData(GameMode, tile.MViewModel.Level));
    }

    public void OnClickBack()
    {
        if (Showing)
        {
            Hide(true, null);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (Showing)
        {
            // The grid picks its columns from the width: a resized window changes the rows.
            if (_content is UiGridLayout grid && _scroll is not null && _scroll.ContentHeight != grid.ContentHeight)
            {
                _scroll.ContentHeight = grid.ContentHeight;
                grid.OffsetMax = grid.OffsetMax with { Y = grid.ContentHeight };
            }

            Bind(false);
        }
    }

    private void Rebuild()
    {
        // A mode whose file was refused shows an empty grid rather than taking the menu down.
        _levels = ResourceManager.HasMode(_gameMode) ? ResourceManager.GetLevels(_gameMode).ToList() : [];
        _completed = ResourceManager.GetCompletedLevel(_gameMode);
        if (_titleTxt is not null)
        {
            _titleTxt.Text = GameText.Of(Engine).ModeName(_gameMode);
        }

        if (_content is UiGridLayout grid)
        {
            grid.CellCount = _levels.Count;
            grid.FirstCell = 0;
            grid.Arrange();
            if (_scroll is not null)
            {
                _scroll.ContentHeight = grid.ContentHeight;
                grid.OffsetMax = grid.OffsetMax with { Y = grid.ContentHeight };

                // Open the grid where the player is: the first open level near the top.
                var row = Math.Max(0, Math.Min(_completed, _levels.Count - 1)) / Math.Max(1, grid.Columns);
                _scroll.ScrollTo(Math.Max(0, (row - 1) * RowPitch(grid)));
            }
        }

        Bind(true);
    }

    private static float RowPitch(UiGridLayout grid) => grid.CellSize.Y + grid.Spacing.Y;

    /// <summary>Gives the tiles the levels around the scroll position; does nothing while that has not changed.</summary>
    private void Bind(bool force)
    {
        int first = 0, count = _levels.Count;
        if (_content is UiGridLayout grid && _scroll is not null)
        {
            var pitch = RowPitch(grid);
            var columns = Math.Max(1, grid.Columns);
            var topRow = Math.Max(0, (int)((_scroll.ScrollY - grid.PaddingTop) / pitch) - 1);
            var rows = (int)MathF.Ceiling(_scroll.ScreenRect.Height / _scroll.Scale / pitch) + SpareRows;
            first = Math.Min(topRow * columns, Math.Max(0, _levels.Count - 1) / columns * columns);
            count = Math.Min(rows * columns, _levels.Count - first);
        }

        if (!force && first == _firstCell && count == _boundCount)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            if (_tiles.Count <= i)
            {
                if (_levelTileUIPrefab is null || _content is null)
                {
                    count = i;
                    break;
                }

                var obj = Engine.Instantiate(_levelTileUIPrefab, default, System.Numerics.Quaternion.Identity, _content.Transform);
                var tile = obj.GetComponent<LevelTileUI>() ?? throw new InvalidOperationException("the tile template has no LevelTileUI");
                tile.Clicked += LevelTileUIOnClicked;
                _tiles.Add(tile);
            }

            var model = ModelAt(first + i);
            _tiles[i].GameObject.Name = "LevelTile" + model.Level.No.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _tiles[i].GameObject.SetActive(true);
            _tiles[i].MViewModel = model;
        }

        for (var i = count; i < _tiles.Count; i++)
        {
            _tiles[i].GameObject.SetActive(false);
        }

        _firstCell = first;
        _boundCount = count;
        VisibleTileCount = count;
        if (_content is UiGridLayout layout)
        {
            layout.FirstCell = first;
            layout.Arrange();
        }
    }
}
