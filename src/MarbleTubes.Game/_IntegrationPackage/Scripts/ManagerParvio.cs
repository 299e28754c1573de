using MarbleTubes.Engine;

/// <summary>
/// The partner manager, as far as the boot needs it today. The partner integration (advertising id,
/// the encrypted ping, timers and pop-ups) fills this class in; until then the desktop has no
/// advertising id, sends no ping and so never receives a partner id, and the boot waits its five
/// half-seconds and goes on.
/// </summary>
public sealed class ManagerParvio : Component
{
    public const string ObjectName = "ManagerParvio";

    private static readonly PerEngine<State> S = new(() => new State());

    /// <summary>Set by the partner start-up; the partner minute counter runs only when it is.</summary>
    public static bool isInit
    {
        get => S.Value.IsInit;
        internal set => S.Value.IsInit = value;
    }

    /// <summary>A ping answer carrying an id has arrived since <see cref="Init"/>; the ping sets it.</summary>
    public static bool hasRecievedID
    {
        get => S.Value.HasRecievedID;
        internal set => S.Value.HasRecievedID = value;
    }

    public static bool HasRecievedID => hasRecievedID;

    /// <summary>A partner user is a player whose saved partner id is not "-1".</summary>
    public static bool IsParvio => ManagerSave.ParvioID != "-1";

    /// <summary>Boot step 2. The partner issue adds reading the advertising id and the first ping here.</summary>
    public static void SetupAdvId()
    {
        var id = ManagerSave.ParvioID;
        if (id != "-1")
        {
            GameEngine.Current.Log.Info("EXISTING ID: " + id);
        }
    }

    /// <summary>Boot step 4. The partner issue adds the timer check and the waterfall choice here.</summary>
    public static void Init()
    {
        isInit = true;
        hasRecievedID = false;
    }

    private sealed class State
    {
        public bool IsInit;
        public bool HasRecievedID;
    }
}
