using System.Collections;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Time;

namespace MarbleTubes.Game.Services.Partner;

/// <summary>A part of the balance pop-up that goes away a few seconds of game time after it first shows.</summary>
public sealed class UIElement_PopUpBalance : Component
{
    public const float Seconds = 3;

    protected override void Start() => StartRoutine(RemoveLater());

    private IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(Seconds);
        Engine.Destroy(GameObject);
    }
}
