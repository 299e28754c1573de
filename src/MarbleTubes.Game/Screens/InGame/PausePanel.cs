using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Screens.InGame;

/// <summary>The pause screen. The game is stopped (time scale 0) while it is up; both ways out restart it first.</summary>
public sealed class PausePanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.Paused;

    public void OnClickCloseButton()
    {
        Engine.Time.TimeScale = 1;
        Hide(true, null);
    }

    public void OnClickMenuButton()
    {
        Engine.Time.TimeScale = 1;
        Engine.Log.Info("Go to menu");
        GameFlow.Of(Engine).Request(FlowEvent.MenuRequested);
        Hide(true, null);
    }
}
