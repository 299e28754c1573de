/*
 * Fills a fixed set of title, message and button widgets from a view model, then shows itself
 * through the base panel's Show. ShowAsConfirmation and ShowAsInfo each build a model, assign it
 * to MViewModel and call Show, so the panel must be inactive when they are called. A tap runs
 * OnClickButton, which hides the panel and then runs the action stored for that button. The
 * actions built here also set the engine's time scale to 1.
 */
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>
/// The general modal pop-up: a title, a message and up to as many buttons as its layout holds. A press
/// starts the hide first and runs the caller's action second.
/// </summary>
public sealed class PopUpPanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.PopUp;

    public struct Button
    {
        public string Title;
        public Action? Callback;

        public Button(string title, Action? callback)
        {
            Title = title;
            Callback = callback;
        }
    }

    public struct ViewModel
    {
        public string Title;
        public string Message;
        public Button[] Buttons;

        public ViewModel(string title, string message, Button[] buttons)
        {
            Title = title;
            Message = message;
            Buttons = buttons;
        }
    }

    public UiText? _titleTxt;
    public UiText? _messageTxt;
    public List<UiButton> _buttons = [];

    private ViewModel _mViewModel;

    public ViewModel MViewModel
    {
        get => _mViewModel;
        set
        {
            var buttons = value.Buttons ?? [];
            // Checked before any widget is touched, so a rejected model leaves the old content
            // whole: three buttons on a two-widget layout throw here.
            if (buttons.Length > _buttons.Count)
            {
                throw new InvalidOperationException("Too Many Buttons");
            }

            if (_titleTxt is not null)
            {
                _titleTxt.Text = value.Title ?? "";
            }

            if (_messageTxt is not null)
            {
                _messageTxt.Text = value.Message ?? "";
            }

            for (var i = 0; i < _buttons.Count; i++)
            {
                var widget = _buttons[i];
                var active = i < buttons.Length;
                widget.GameObject.SetActive(active);
                if (!active)
                {
                    continue;
                }

                // Widgets are reused between models; a listener left from the last one would run
                // its old action too.
                widget.RemoveAllListeners();
                // A local per pass gives each listener its own callback; capturing i would read
                // its value after the loop.
                var callback = buttons[i].Callback;
                widget.AddListener(() => OnClickButton(callback));
                SetLabel(widget, buttons[i].Title ?? "");
            }

            _mViewModel = value;
        }
    }

    public void ShowAsConfirmation(string title, string message, Action<bool>? callback)
    {
        // Order carries the meaning: the first widget answers false, the second true, so the
        // layout needs at least two.
        MViewModel = new ViewModel(title, message,
        [
            new Button("", () => Answer(callback, false)),
            new Button("", () => Answer(callback, true)),
        ]);
        Show(true, null);
    }

    public void ShowAsInfo(string title, string message, Action? onClose)
    {
        MViewModel = new ViewModel(title, message,
        [
            new Button("", () =>
            {
                onClose?.Invoke();
                Engine.Time.TimeScale = 1;
            }),
        ]);
        Show(true, null);
    }

    public void OnClickButton(Action? action)
    {
        Hide(true, null);
        action?.Invoke();
    }

    public override void Show(bool animate, Action? completed) => base.Show(animate, completed);

    public override void Hide(bool animate, Action? completed) => base.Hide(animate, completed);

    private void Answer(Action<bool>? callback, bool value)
    {
        // The time scale is set after the callback, so a scale the callback sets is overwritten,
        // and a null callback still restores it.
        callback?.Invoke(value);
        Engine.Time.TimeScale = 1;
    }

    /// <summary>The first text below the widget is its label; a widget without one shows its own label.</summary>
    private static void SetLabel(UiButton widget, string title)
    {
        // The model is filled in before Show, while the panel is still off, so the search has to
        // include inactive objects.
        var label = widget.GameObject.GetComponentInChildren<UiText>(includeInactive: true);
        if (label is not null)
        {
            label.Text = title;
        }
        else
        {
            widget.Label = title;
        }
    }
}
