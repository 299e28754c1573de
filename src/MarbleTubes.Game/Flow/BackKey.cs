using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// <c>Esc</c> as the way back out of what lies on top: over a pop-up (Options, themes, the making
/// screens) the topmost one goes back as its own Back or Close button would; on the title a screen
/// panel with a way back (statistics) closes. The mode chooser and the level grid keep theirs in the
/// menu's keyboard; a level's keys stay with the board's.
/// </summary>
public sealed class BackKey : Component
{
    protected override void Update()
    {
        if (Input.KeysThisFrame.Count == 0)
        {
            return;
        }

        var state = GameFlow.Of(Engine).State;
        if (!KeyTable.Pressed(Input, KeyAction.Back, state))
        {
            return;
        }

        switch (state)
        {
            case FlowState.PopUp:
                // Only the topmost: a question on top of Options keeps Esc for its own buttons.
                if (Up(InputLayer.PopUp).FirstOrDefault()?.GoBack() == true)
                {
                    ConsumeBack(state);
                }

                break;
            case FlowState.Menu:
                // The title's own panels (the bar, the grid) have no way back; statistics has.
                if (Up(InputLayer.Screen).Any(panel => panel.GoBack()))
                {
                    ConsumeBack(state);
                }

                break;
        }
    }

    private void ConsumeBack(FlowState state)
    {
        for (var i = Input.KeysThisFrame.Count - 1; i >= 0; i--)
        {
            var key = Input.KeysThisFrame[i];
            if (KeyTable.ActionFor(key, state) == KeyAction.Back)
            {
                Input.ConsumeKey(key);
            }
        }
    }

    /// <summary>The panels of <paramref name="layer"/> that are up, the one shown last first. Built on an Esc press only.</summary>
    private List<ShowHidable> Up(InputLayer layer)
    {
        // Panels come in creation order; reversed before the stable sort, so of two shown in one
        // frame the later built (drawn above) comes first.
        var up = ShowHidable.Panels(Engine)
            .Where(p => p.GameObject.ActiveInHierarchy && p.Layer == layer && p.CurrentShowState is ShowState.Show or ShowState.ShowAnimation)
            .Reverse();
        return [.. up.OrderByDescending(p => p.ShownInFrame)];
    }
}
