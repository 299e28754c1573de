using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit;
using MarbleTubes.Levels;
namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>
/// The level catalogue: reads the level files once, hands out a mode's levels, and keeps the
/// player's progress per mode in the preference store. The modes are the rows of the engine's mode
/// table (<see cref="Modes"/>); the document at position i of <see cref="_modeLvlAssets"/> holds the
/// levels of row i.
/// </summary>
public sealed class ResourceManager : Singleton<ResourceManager>
{
    /// <summary>The level files in the table's order; null where a file could not be read.</summary>
    public List<TextDocument?> _modeLvlAssets = [];

    /// <summary>Where the documents were read, checked ahead on worker threads; null to check them here.</summary>
    public LevelFilePreload? _preload;

    private readonly Dictionary<GameMode, List<Level>> _modeAndLevels = [];
    private readonly HashSet<(GameMode, int)> _warnedProgress = [];
    private readonly Dictionary<GameMode, string> _loadErrors = [];

    private static readonly PerEngine<CatalogueState> S = new(() => new CatalogueState());

    public static event Action<int>? CoinsChanged
    {
        add => S.Value.CoinsChanged += value;
        remove => S.Value.CoinsChanged -= value;
    }

    public static int Coins
    {
        get => GamePrefs.Coins.Get();
        set
        {
            GamePrefs.Coins.Set(value);
            S.Value.CoinsChanged?.Invoke(value);
        }
    }

    /// <summary>The modes of the running game, read from the content at start-up.</summary>
    public static ModeTable Modes => S.Value.Modes;

    /// <summary>The modes of <paramref name="engine"/>'s game.</summary>
    public static ModeTable ModesIn(GameEngine engine) => S.In(engine).Modes;

    /// <summary>Gives <paramref name="engine"/> its mode table; done once, by the composition root, before any scene.</summary>
    public static void UseModes(GameEngine engine, ModeTable modes) => S.In(engine).Modes = modes;

    protected override void OnInit() => InitLevels();

    /// <summary>
    /// Reads every level file with the level tool's parser and play checks. A file that fails is
    /// refused whole and only its own mode goes missing: the position of a document, not its
    /// success, decides its mode, so the files after it still load.
    /// </summary>
    public void InitLevels()
    {
        _modeAndLevels.Clear();
        _loadErrors.Clear();
        var rows = S.In(Engine).Modes.Rows;
        for (var i = 0; i < _modeLvlAssets.Count && i < rows.Count; i++)
        {
            var mode = rows[i].Mode;
            if (_modeLvlAssets[i] is not { } doc)
            {
                _loadErrors[mode] = $"the {mode} level file cannot be read";
                continue;
            }

            var contents = _preload?.ContentsOf(doc) ?? LevelFileChecker.ReadPlayable(doc.Name, doc.Text);
            if (!contents.Passed)
            {
                _loadErrors[mode] = $"level file {doc.Name} refused: {contents.Issues[0]}";
                foreach (var issue in contents.Issues.Take(MaxIssuesLogged))
                {
                    Engine.Log.Error($"level file {issue}");
                }

                if (contents.Issues.Count > MaxIssuesLogged)
                {
                    Engine.Log.Error($"level file {doc.Name}: {contents.Issues.Count - MaxIssuesLogged} more problems");
                }

                continue;
            }

            _modeAndLevels[mode] = [.. contents.Levels];
        }
    }

    // Enough to find the fault; a file full of one mistake should not flood the log.
    private const int MaxIssuesLogged = 10;

    public static IEnumerable<Level> GetLevels(GameMode mode) => Levels(mode);

    public static Level GetLevel(GameMode mode, int no)
    {
        var list = Levels(mode);
        return no >= 1 && no <= list.Count ? list[no - 1] : Level.Empty;
    }

    public static Level GetLevel(GameMode mode) => GetLevel(mode, GetCompletedLevel(mode) + 1);

    public static bool HasLevel(GameMode mode, int lvl) => lvl <= Levels(mode).Count;

    /// <summary>Whether the catalogue holds the mode at all (its file loaded and passed the checks).</summary>
    public static bool HasMode(GameMode mode) => ResourceManager.Instance is { } rm && rm._modeAndLevels.ContainsKey(mode);

    /// <summary>Why a mode is missing (the file and its first problem), or null when it loaded.</summary>
    public static string? LoadErrorOf(GameMode mode) =>
        ResourceManager.Instance is { } rm && rm._loadErrors.TryGetValue(mode, out var error) ? error : null;

    /// <summary>
    /// The mode's completed level, kept within 0 and the mode's level count: a stored value outside
    /// them (a hand-edited or foreign file) would lock every tile or mark every one done.
    /// </summary>
    public static int GetCompletedLevel(GameMode mode)
    {
        var stored = GamePrefs.Progress(mode).Get();
        var rm = ResourceManager.Instance;
        var count = rm is not null && rm._modeAndLevels.TryGetValue(mode, out var list) ? list.Count : int.MaxValue;
        var clamped = Math.Clamp(stored, 0, count);
        if (clamped != stored && rm is not null && rm._warnedProgress.Add((mode, stored)))
        {
            rm.Engine.Log.Warning($"progress {ProgressKey(mode)} = {stored} lies outside 0 to {count}; {clamped} is used");
        }

        return clamped;
    }

    public static bool IsLevelLocked(GameMode mode, int no) => GetCompletedLevel(mode) + 1 < no;

    public static void CompleteLevel(GameMode mode, int lvl)
    {
        if (lvl > GetCompletedLevel(mode))
        {
            GamePrefs.Progress(mode).Set(lvl);
        }
    }

    public static string ProgressKey(GameMode mode) => GamePrefs.Progress(mode).Name;

    /// <summary>The message a player sees for a mode whose levels could not be loaded.</summary>
    public static string UnavailableMessage(GameText text, GameMode mode)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Format("levels.unavailable", ("mode", text.ModeName(mode)));
    }

    private static List<Level> Levels(GameMode mode)
    {
        var rm = ResourceManager.Instance ?? throw new InvalidOperationException("the level catalogue is not loaded");
        return rm._modeAndLevels.TryGetValue(mode, out var list)
            ? list
            : throw new KeyNotFoundException($"no levels loaded for mode {mode}");
    }

    private sealed class CatalogueState
    {
        public Action<int>? CoinsChanged;
        public ModeTable Modes = ModeTable.Empty;
    }
}
