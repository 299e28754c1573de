namespace MarbleTubes.Game.Screens.Panels;

/// <summary>A panel that shows and hides itself, optionally animated.</summary>
public interface IShowHideable
{
    /// <summary>Raised with the new visibility whenever the panel's object is switched on or off.</summary>
    event EventHandler<bool>? ShowStateChanged;

    bool Showing { get; }

    ShowState CurrentShowState { get; }

    void Show(bool animate, Action? onFinished);

    void Hide(bool animate, Action? onFinished);
}
