/*
 * Gives ManagerSave static names over two kinds of storage, both reached through the ambient
 * engine's GameSession. Variables looked up by name, the save string and its conversions go to
 * that session's SaveStore, S. The three Parvio properties skip SaveStore and use keys from
 * GamePrefs, passing the session to each Get and Set. Nothing is held here, so each call acts on
 * whichever engine is ambient at that moment.
 */
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Session;

#pragma warning disable RS0030 // forwards for callers that hold no session: the ambient engine's is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The save store's class-level names, each a forward to the ambient engine's <see cref="SaveStore"/>.</summary>
public static class ManagerSaveForwards
{
    extension(ManagerSave)
    {
        public static bool isInit => S.IsInit;

        public static string? saveString
        {
            get => S.SaveString;
            internal set => S.SaveString = value;
        }

        public static List<PlayerVar> playerVars => S.PlayerVars;

        // Assigning here calls the key's Set directly, with no shouldSave choice like the one
        // SetString takes.
        public static string? ParvioID
        {
            get => GamePrefs.ParvioId.Get(Session);
            set => GamePrefs.ParvioId.Set(Session, value);
        }

        public static int Parvio20Reset
        {
            get => GamePrefs.ParvioReset.Get(Session);
            set => GamePrefs.ParvioReset.Set(Session, value);
        }

        public static int Parvio20Timer
        {
            get => GamePrefs.ParvioTimer.Get(Session);
            set => GamePrefs.ParvioTimer.Set(Session, value);
        }

        public static void Init() => S.Init();

        public static void Save() => S.Save();

        public static string PlayerVarsToSaveString() => S.PlayerVarsToSaveString();

        public static List<PlayerVar> SaveStringToPlayerVars() => S.SaveStringToPlayerVars();

        public static PlayerVar? GetVar(string name) => S.GetVar(name);

        // Hands the store's result and out variable straight back, whereas GetVar reports through
        // a nullable return.
        public static bool TryGetVar(string name, out PlayerVar variable) => S.TryGetVar(name, out variable);

        public static bool GetBool(string name, bool defaultValue) => S.GetBool(name, defaultValue);

        public static int GetInt(string name, int defaultValue) => S.GetInt(name, defaultValue);

        public static string? GetString(string name, string? defaultValue) => S.GetString(name, defaultValue);

        // The shouldSave flag is passed to the store unchanged; the setters here do not call Save
        // themselves.
        public static void SetBool(string name, bool value, bool shouldSave) => S.SetBool(name, value, shouldSave);

        public static void SetInt(string name, int value, bool shouldSave) => S.SetInt(name, value, shouldSave);

        public static void IncreaseInt(string name, int delta, bool shouldSave) => S.IncreaseInt(name, delta, shouldSave);

        public static void SetString(string name, string? value, bool shouldSave) => S.SetString(name, value, shouldSave);
    }

    /// <summary>
    /// Kept apart from S because the GamePrefs keys need the whole session rather than its store.
    /// </summary>
    private static GameSession Session => GameSession.Of(AmbientEngine.Current);

    private static SaveStore S => Session.Save;
}
