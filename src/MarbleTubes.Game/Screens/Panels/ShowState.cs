namespace MarbleTubes.Game.Screens.Panels;

/// <summary>Where a panel stands between hidden and shown.</summary>
public enum ShowState
{
    /// <summary>Shown, its "Show" animation running.</summary>
    ShowAnimation = 0,

    /// <summary>Shown and settled.</summary>
    Show = 1,

    /// <summary>Still shown, its "Hide" animation running.</summary>
    HideAnimation = 2,

    /// <summary>Hidden.</summary>
    Hide = 3,
}
