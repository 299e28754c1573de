using MarbleTubes.Engine;
using zumvex;

namespace MainMenu;

/// <summary>
/// The grid of a mode's levels: completed, open or locked. Tiles are made as needed and reused for
/// every mode; tiles left over from a longer mode are hidden.
/// </summary>
public sealed class LevelsPanel : ShowHidable
{
    public Template? _levelTileUIPrefab;
    public UiElement? _content;

    /// <summary>Shows the mode's name over the grid.</summary>
    public UiText? _titleTxt;

    /// <summary>The scroll view around the grid, brought back to the top for a new mode.</summary>
    public UiScrollView? _scroll;

    private readonly List<LevelTileUI> _tiles = [];
    private GameMode _gameMode;

    public IReadOnlyList<LevelTileUI> Tiles => _tiles;

    /// <summary>The tiles in use for the mode shown (leftovers of a longer mode are hidden).</summary>
    public int VisibleTileCount { get; private set; }

    public GameMode GameMode
    {
        get => _gameMode;
        set
        {
            _gameMode = value;
            Rebuild();
        }
    }

    public void LevelTileUIOnClicked(LevelTileUI tile)
    {
        if (tile.MViewModel.Locked)
        {
            return;
        }

        GameManager.LoadGame(new LoadGameData(GameMode, tile.MViewModel.Level), true, 1);
    }

    public void OnClickBack()
    {
        if (Showing)
        {
            Hide(true, null);
        }
    }

    private void Rebuild()
    {
        // A mode whose file was refused shows an empty grid rather than taking the menu down.
        var levels = ResourceManager.HasMode(_gameMode) ? ResourceManager.GetLevels(_gameMode).ToList() : [];
        var completed = ResourceManager.GetCompletedLevel(_gameMode);
        for (var i = 0; i < levels.Count; i++)
        {
            if (_tiles.Count <= i)
            {
                if (_levelTileUIPrefab is null || _content is null)
                {
                    return;
                }

                var obj = Engine.Instantiate(_levelTileUIPrefab, default, System.Numerics.Quaternion.Identity, _content.Transform);
                var tile = obj.GetComponent<LevelTileUI>() ?? throw new InvalidOperationException("the tile template has no LevelTileUI");
                tile.Clicked += LevelTileUIOnClicked;
                _tiles.Add(tile);
            }

            var n = levels[i].No;
            _tiles[i].GameObject.Name = "LevelTile" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _tiles[i].GameObject.SetActive(true);
            _tiles[i].MViewModel = new LevelTileUI.ViewModel(levels[i], locked: n > completed + 1, completed: completed >= n, stars: GamePrefs.Stars(_gameMode, n).Get());
        }

        for (var i = levels.Count; i < _tiles.Count; i++)
        {
            _tiles[i].GameObject.SetActive(false);
        }

        VisibleTileCount = levels.Count;
        if (_titleTxt is not null)
        {
            _titleTxt.Text = _gameMode.ToString();
        }

        if (_content is UiGridLayout grid)
        {
            grid.Arrange();
            if (_scroll is not null)
            {
                _scroll.ContentHeight = grid.ContentHeight;
                grid.OffsetMax = grid.OffsetMax with { Y = grid.ContentHeight };

                // Open the grid where the player is: the first open level near the top.
                var row = Math.Max(0, Math.Min(completed, levels.Count - 1)) / Math.Max(1, grid.Columns);
                _scroll.ScrollTo(Math.Max(0, (row - 1) * (grid.CellSize.Y + grid.Spacing.Y)));
            }
        }
    }
}
