using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Session;

namespace MarbleTubes.Game.Services.Menus;

/// <summary>
/// A named menu. Every menu joins its game's <see cref="MenuRegistry"/> when created (and hides), so
/// one call opens a menu by name and closes all the others. It is a panel like every other: opening shows it at once (its
/// own opening animation plays as it appears), closing hides it.
/// </summary>
public class UI_Menu : ShowHidable
{
    public override InputLayer Layer => InputLayer.PopUp;

    public MenuAnimation? animSelf;
    public string menuName = "";

    public string MenuName => menuName.Length != 0 ? menuName : GameObject.Name;

    public bool IsOpen => Showing;

    /// <summary>Shows the menu; a menu already open plays its opening again.</summary>
    public virtual void OpenMenu()
    {
        if (Showing)
        {
            animSelf?.Play();
            return;
        }

        Show(false, null);
    }

    /// <summary>A menu over the screen closes as its close button does; the consent dialog waits for an answer.</summary>
    public override bool GoBack()
    {
        if (Layer != InputLayer.PopUp)
        {
            return false;
        }

        CloseMenu();
        return true;
    }

    public void CloseMenu()
    {
        if (Showing)
        {
            Hide(false, null);
        }
    }

    protected override void Awake()
    {
        var menus = GameSession.Of(Engine).Menus.Menus;
        if (menus.Contains(this))
        {
            return;
        }

        menus.Add(this);
        GameObject.SetActive(false);
    }
}
