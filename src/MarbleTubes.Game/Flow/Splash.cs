using System.Collections;
using zumvex;

namespace MarbleTubes.Game.Flow;

/// <summary>The splash scene's hand-over: one frame after it starts, the menu loads behind the loading panel.</summary>
public sealed class Splash : MarbleTubes.Engine.Component
{
    protected override void Start()
    {
        GameFlow.Of(Engine).Fire(FlowEvent.SplashOpened);
        StartRoutine(LoadMenu());
    }

    private static IEnumerator LoadMenu()
    {
        yield return null;
        GameManager.LoadScene("MainMenu", true, 5);
    }
}
