using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Looks;

/// <summary>
/// The theme screen: every theme of the book as a small board in its own colours; a tap puts that
/// theme in use at once (the screen behind follows), and it is kept.
/// </summary>
public sealed class ThemesPanel : ShowHidable
{
    /// <summary>The tiles, in the book's order; each button's name is <c>Theme_&lt;id&gt;Button</c>.</summary>
    public List<(string Id, UiButton Button)> _tiles = [];

    public override InputLayer Layer => InputLayer.Screen;

    public static string ButtonName(string id) => $"Theme_{id}Button";

    public void OnClickTheme(string id)
    {
        var book = ThemeBook.Of(Engine);
        if (book.Find(id) is not null)
        {
            book.Choose(id);
            Engine.Log.Info($"theme chosen: {id}");
        }
    }

    public void OnClickBack()
    {
        if (Showing)
        {
            Hide(true, null);
        }
    }
}
