using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Board;

/// <summary>
/// What the board tells whoever outside it cares (the ad pacing among them), so the board itself
/// knows none of them. One per engine.
/// </summary>
public sealed class BoardEvents
{
    private BoardEvents()
    {
    }

    /// <summary>Raised each time a ball sets off along a path: every lift, lower, drop and undo drop.</summary>
    public event Action? BallMoved;

    public static BoardEvents Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.GetOrAdd(() => new BoardEvents());
    }

    internal void RaiseBallMoved() => BallMoved?.Invoke();
}
