namespace MarbleTubes.Game.Platform;

/// <summary>The ticket for one review flow, given by a successful request and used up by one launch.</summary>
public sealed class ReviewInfo
{
    internal bool Used { get; set; }
}
