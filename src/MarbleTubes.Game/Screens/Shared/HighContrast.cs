using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>
/// The high-contrast option for players who find the soft look hard to read: the <c>contrast</c>
/// theme (a plain dark background, a light ring round every marble and the colour symbols always
/// on). The older <c>HighContrast</c> preference stays its alias: switching it on chooses that theme,
/// off goes back to the default look.
/// </summary>
public static class HighContrast
{
    public static bool Enabled
    {
        get => ThemeBook.InUse.Id == ThemeBook.ContrastId;
        set
        {
            var book = ThemeBook.Ambient;
            var id = value ? ThemeBook.ContrastId : ThemeBook.DefaultId;
            if (book.Find(id) is not null)
            {
                book.Choose(id);
            }
            else
            {
                GamePrefs.HighContrast.Set(value);
            }
        }
    }
}
