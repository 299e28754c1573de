using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Forwards;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>The ads' side of what happens in play: each ball that sets off is an action for the partner ping's pacing.</summary>
public static class AdsGameHooks
{
    /// <summary>Subscribes the ads to the game events of <paramref name="engine"/>; once per engine, by the composition root.</summary>
    public static void Attach(GameEngine engine) => BoardEvents.Of(engine).BallMoved += ManagerAds.TryShowPopup;
}
