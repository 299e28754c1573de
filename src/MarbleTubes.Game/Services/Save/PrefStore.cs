namespace MarbleTubes.Game.Services.Save;

/// <summary>Where a kept value lives (see <see cref="GamePrefs"/>).</summary>
public enum PrefStore
{
    /// <summary>A key of its own in the engine's preference store; booleans as 1 and 0.</summary>
    Preferences,

    /// <summary>A variable of the service layer's save string (<see cref="ManagerSave"/>); booleans as "t" and "f".</summary>
    SaveString,
}
