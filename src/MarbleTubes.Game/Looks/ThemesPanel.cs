using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Looks;

/// <summary>
/// The theme screen: every theme of the book as a small board in its own colours; a tap puts that
/// theme in use at once (the screen behind follows), and it is kept. One screen for the whole run,
/// over every scene, so the title and Options (over a level too) open the same one; Back returns
/// to whatever opened it.
/// </summary>
public sealed class ThemesPanel : ShowHidable
{
    /// <summary>The tiles, in the book's order; each button's name is <c>Theme_&lt;id&gt;Button</c>.</summary>
    public List<(string Id, UiButton Button)> _tiles = [];

    private Action? _back;

    // A pop-up like Options: over a level nothing under it takes a tap or a key.
    public override InputLayer Layer => InputLayer.PopUp;

    public static string ButtonName(string id) => $"Theme_{id}Button";

    /// <summary>The run's theme screen, once a scene has built it.</summary>
    public static ThemesPanel? In(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<ThemesPanel>() is { GameObject.IsDestroyed: false } panel ? panel : null;
    }

    /// <summary>Shows the screen; <paramref name="back"/> runs once it is left by Back (Options opening again).</summary>
    public void Open(Action? back)
    {
        _back = back;
        if (!Showing)
        {
            Show(true, null);
        }
    }

    public void OnClickTheme(string id)
    {
        var book = ThemeBook.Of(Engine);
        if (book.Find(id) is not null)
        {
            book.Choose(id);
            Engine.Log.Info($"theme chosen: {id}");
        }
    }

    public override bool GoBack()
    {
        OnClickBack();
        return true;
    }

    public void OnClickBack()
    {
        if (Showing)
        {
            Hide(true, null);
            var back = _back;
            _back = null;
            back?.Invoke();
        }
    }
}
