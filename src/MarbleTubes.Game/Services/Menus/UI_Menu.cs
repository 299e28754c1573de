using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Services.Menus;

/// <summary>
/// A named menu. Every menu registers itself when created (and hides), so one call opens a menu by
/// name and closes all the others. It is a panel like every other: opening shows it at once (its
/// own opening animation plays as it appears), closing hides it.
/// </summary>
public class UI_Menu : ShowHidable
{
    public override InputLayer Layer => InputLayer.PopUp;

    private static readonly PerEngine<Registry> S = new(() => new Registry());

    public MenuAnimation? animSelf;
    public string menuName = "";

    /// <summary>Every menu created so far, in creation order; never pruned.</summary>
    public static List<UI_Menu> menuList => S.Value.Menus;

    /// <summary>The name given to the last <see cref="Open"/> that found a menu.</summary>
    public static string currentMenu
    {
        get => S.Value.Current;
        private set => S.Value.Current = value;
    }

    public static string previousMenu
    {
        get => S.Value.Previous;
        private set => S.Value.Previous = value;
    }

    public string MenuName => menuName.Length != 0 ? menuName : GameObject.Name;

    public bool IsOpen => Showing;

    public static UI_Menu? GetMenu(string name)
    {
        foreach (var m in menuList)
        {
            if (m.MenuName == name)
            {
                return m;
            }
        }

        AmbientEngine.Current.Log.Error("No menu found for : " + name);
        return null;
    }

    public static void Open(string name)
    {
        foreach (var m in menuList.ToArray())
        {
            if (m.MenuName != name)
            {
                m.CloseMenu();
            }
            else
            {
                previousMenu = currentMenu;
                currentMenu = name;
                m.OpenMenu();
            }
        }
    }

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

    public void CloseMenu()
    {
        if (Showing)
        {
            Hide(false, null);
        }
    }

    protected override void Awake()
    {
        if (menuList.Contains(this))
        {
            return;
        }

        menuList.Add(this);
        GameObject.SetActive(false);
    }

    private sealed class Registry
    {
        public readonly List<UI_Menu> Menus = [];
        public string Current = "";
        public string Previous = "";
    }
}
