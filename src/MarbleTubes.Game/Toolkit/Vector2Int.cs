namespace MarbleTubes.Game.Toolkit;

/// <summary>A pair of whole numbers, used as an integer range (x to y) by the vector helpers.</summary>
public readonly record struct Vector2Int(int X, int Y);
