using MarbleTubes.Engine;

namespace MarbleTubes.Game.Board;

/// <summary>
/// The level catalogue: reads the level files once, hands out a mode's levels, and keeps the
/// player's progress per mode in the preference store. The document at position i of
/// <see cref="_modeLvlAssets"/> holds the levels of the mode whose value is i.
/// </summary>
public sealed class ResourceManager : Singleton<ResourceManager>
{

    public List<TextDocument> _modeLvlAssets = [];

    private readonly Dictionary<GameMode, List<Level>> _modeAndLevels = [];
    private readonly HashSet<(GameMode, int)> _warnedProgress = [];

    private static readonly PerEngine<CatalogueState> S = new(() => new CatalogueState());

    public static event Action<int>? CoinsChanged
    {
        add => S.Value.CoinsChanged += value;
        remove => S.Value.CoinsChanged -= value;
    }

    /// <summary>Why loading stopped early (file name and the reader's message), or null when every file loaded.</summary>
    public static string? LoadError => S.Value.LoadError;

    public static int Coins
    {
        get => GamePrefs.Coins.Get();
        set
        {
            GamePrefs.Coins.Set(value);
            S.Value.CoinsChanged?.Invoke(value);
        }
    }

    protected override void OnInit() => InitLevels();

    public void InitLevels()
    {
        var state = S.In(Engine);
        state.LoadError = null;
        for (var i = 0; i < _modeLvlAssets.Count; i++)
        {
            var doc = _modeLvlAssets[i];
            LevelGroup group;
            try
            {
                group = JsonRecords.Read<LevelGroup>(doc.Text);
            }
            catch (FormatException e)
            {
                // Later documents are not read either: their mode index would no longer match.
                state.LoadError = $"level file {doc.Name}: {e.Message}";
                Engine.Log.Error(state.LoadError);
                return;
            }

            _modeAndLevels[(GameMode)i] = [.. group];
        }
    }

    public static IEnumerable<Level> GetLevels(GameMode mode) => Levels(mode);

    public static Level GetLevel(GameMode mode, int no)
    {
        var list = Levels(mode);
        return no >= 1 && no <= list.Count ? list[no - 1] : Level.Empty;
    }

    public static Level GetLevel(GameMode mode) => GetLevel(mode, GetCompletedLevel(mode) + 1);

    public static bool HasLevel(GameMode mode, int lvl) => lvl <= Levels(mode).Count;

    /// <summary>Whether the catalogue holds the mode at all (its file loaded).</summary>
    public static bool HasMode(GameMode mode) => Instance is { } rm && rm._modeAndLevels.ContainsKey(mode);

    /// <summary>
    /// The mode's completed level, kept within 0 and the mode's level count: a stored value outside
    /// them (a hand-edited or foreign file) would lock every tile or mark every one done.
    /// </summary>
    public static int GetCompletedLevel(GameMode mode)
    {
        var stored = GamePrefs.Progress(mode).Get();
        var rm = Instance;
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

    private static List<Level> Levels(GameMode mode)
    {
        var rm = Instance ?? throw new InvalidOperationException("the level catalogue is not loaded");
        return rm._modeAndLevels.TryGetValue(mode, out var list)
            ? list
            : throw new KeyNotFoundException($"no levels loaded for mode {mode}");
    }

    private sealed class CatalogueState
    {
        public Action<int>? CoinsChanged;
        public string? LoadError;
    }
}
