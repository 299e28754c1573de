/*
 * Answers static names on UI_Menu from the ambient session's MenuRegistry, found again on each
 * use.
 */
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Session;

#pragma warning disable RS0030 // forwards for callers that hold no session: the ambient engine's is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The menus' class-level names, each a forward to the ambient engine's <see cref="MenuRegistry"/>.</summary>
public static class UiMenuForwards
{
    extension(UI_Menu)
    {
        public static List<UI_Menu> menuList => S.Menus;

        // A name, not a menu; pass it to GetMenu for the object, which may be null.
        public static string currentMenu => S.Current;

        public static string previousMenu => S.Previous;

        public static UI_Menu? GetMenu(string name) => S.GetMenu(name);

        public static void Open(string name) => S.Open(name);
    }

    private static MenuRegistry S => GameSession.Of(AmbientEngine.Current).Menus;
}
