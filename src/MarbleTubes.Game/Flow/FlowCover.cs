namespace MarbleTubes.Game.Flow;

/// <summary>Whether a scene change fades the loading cover in over the old scene first, and how fast.</summary>
public enum FlowCover
{
    /// <summary>The scene is replaced at the end of the frame: a board that follows takes the next tap.</summary>
    None,

    /// <summary>The cover's fade at five times its speed: back to the menu, where nothing is being read.</summary>
    Quick,

    /// <summary>The cover's fade at its own speed: from the menu into a level, which takes its time to deal.</summary>
    Slow,
}
