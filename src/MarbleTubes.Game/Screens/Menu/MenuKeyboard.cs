using MarbleTubes.Engine;

namespace MainMenu;

/// <summary>
/// Keyboard in the menu: Enter plays, Esc goes back one screen, B switches the colour symbols; only
/// while the menu is the topmost layer (never under the consent dialog, an ad or a pop-up).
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
            switch (key)
            {
                case Key.Escape when ui?.LevelsPanel is { CurrentShowState: ShowState.Show } levels:
                    levels.OnClickBack();
                    break;
                case Key.Escape when ui?.GameModePanel is { CurrentShowState: ShowState.Show } modes:
                    modes.OnClickBack();
                    break;
                case Key.Enter or Key.Space when ui?.GameModePanel is { Showing: false }:
                    _menu?.OnClickPlay();
                    break;
                case Key.B or Key.C:
                    LookKeys.Apply(key);
                    break;
            }
        }
    }
}
