using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;

namespace MarbleTubes.Game.Screens.Menu;

/// <summary>
/// Keyboard in the menu, as <see cref="KeyTable"/> binds it: play, back one screen, the colour
/// symbols; only while the menu is the topmost layer (never under the consent dialog, an ad or a pop-up).
/// </summary>
public sealed class MenuKeyboard : Component
{
    public MenuPanel? _menu;

    protected override void Update()
    {
        if (Input.KeysThisFrame.Count == 0 || GameFlow.Of(Engine).State != FlowState.Menu)
        {
            return;
        }

        var ui = UIManager.Instance;
        foreach (var key in Input.KeysThisFrame)
        {
            switch (KeyTable.ActionFor(key, FlowState.Menu))
            {
                case KeyAction.Back when ui?.LevelsPanel is { CurrentShowState: ShowState.Show } levels:
                    levels.OnClickBack();
                    break;
                case KeyAction.Back when ui?.GameModePanel is { CurrentShowState: ShowState.Show } modes:
                    modes.OnClickBack();
                    break;
                case KeyAction.Play when ui?.GameModePanel is { Showing: false }:
                    _menu?.OnClickPlay();
                    break;
                case KeyAction.Symbols:
                    LookKeys.Apply(KeyAction.Symbols);
                    break;
            }
        }
    }
}
