using System.Collections;

namespace MarbleTubes.Game.Flow;

/// <summary>The splash scene's hand-over: one frame after it starts, it asks the flow for the menu.</summary>
public sealed class Splash : MarbleTubes.Engine.Core.Component
{
    protected override void Start()
    {
        GameFlow.Of(Engine).Fire(FlowEvent.SplashOpened);
        StartRoutine(LoadMenu());
    }

    private IEnumerator LoadMenu()
    {
        yield return null;
        GameFlow.Of(Engine).Request(FlowEvent.MenuRequested);
    }
}
