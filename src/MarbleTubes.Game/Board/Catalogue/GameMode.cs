namespace MarbleTubes.Game.Board;

/// <summary>The difficulty modes; the value indexes the level files, the name is part of the progress key.</summary>
public enum GameMode
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
