namespace MarbleTubes.Game.Screens.Making;

/// <summary>A board kept in My puzzles: its file's id, the name shown, the day it was saved, its code and its par.</summary>
public sealed record SavedPuzzle(string Id, string Name, DateOnly Saved, string Code, int Par);
