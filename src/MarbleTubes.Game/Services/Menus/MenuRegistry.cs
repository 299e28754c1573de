using MarbleTubes.Engine.Diagnostics;

namespace MarbleTubes.Game.Services.Menus;

/// <summary>One game's named menus: every menu joins when created, so one call opens a menu by name and closes all the others.</summary>
public sealed class MenuRegistry(Log log)
{
    /// <summary>Every menu created so far, in creation order; never pruned.</summary>
    public List<UI_Menu> Menus { get; } = [];

    /// <summary>The name given to the last <see cref="Open"/> that found a menu.</summary>
    public string Current { get; private set; } = "";

    public string Previous { get; private set; } = "";

    public UI_Menu? GetMenu(string name)
    {
        foreach (var m in Menus)
        {
            if (m.MenuName == name)
            {
                return m;
            }
        }

        log.Error("No menu found for : " + name);
        return null;
    }

    public void Open(string name)
    {
        foreach (var m in Menus.ToArray())
        {
            if (m.MenuName != name)
            {
                m.CloseMenu();
            }
            else
            {
                Previous = Current;
                Current = name;
                m.OpenMenu();
            }
        }
    }
}
