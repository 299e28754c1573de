namespace MarbleTubes.Engine.Animation;

/// <summary>
/// Where a controller's layer stands: which state (by the hash of its short name) and how far into it.
/// <see cref="NormalizedTime"/> is 0 at the start and 1 at the end of one pass; it goes on growing
/// after the end, so "at least 0.99" stays true once reached. No state playing reads as hash 0.
/// </summary>
public readonly record struct AnimationStateInfo(int ShortNameHash, float NormalizedTime, float Length);
