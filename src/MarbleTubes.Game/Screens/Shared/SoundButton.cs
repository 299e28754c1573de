using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Session;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>Shows the game's sound switch on its button (picture 0 while on, 1 while off) and flips it when tapped.</summary>
public sealed class SoundButton : Component
{
    /// <summary>The two pictures, drawn as the button's icon: index 0 for sound on, 1 for off.</summary>
    public Action<ICanvas, Rect, Color>[] _soundEnableAndDisableSprites = [];

    private UiButton? _button;
    private SoundSwitch _sound = null!;

    protected override void Awake()
    {
        _sound = GameSession.Of(Engine).Sound;
        _button = GetComponent<UiButton>();
        _button?.AddListener(OnClick);

        // Subscribed for the button's life rather than per enable: a panel shown and hidden again
        // would otherwise make a delegate and an invocation list each time.
        _sound.Changed += Show;
        Show(_sound.IsOn);
    }

    // Also shown afresh on every enable: a button on a panel that lives for the whole run (the
    // pause panel) would otherwise show what the switch said when it was last on screen.
    protected override void OnEnable() => Show(_sound.IsOn);

    protected override void OnDestroy() => _sound.Changed -= Show;

    public void OnClick() => _sound.IsOn = !_sound.IsOn;

    /// <summary>The picture shown now: 0 for on, 1 for off.</summary>
    public int ShownIndex { get; private set; }

    private void Show(bool enabled)
    {
        ShownIndex = enabled ? 0 : 1;
        if (_button is not null && _soundEnableAndDisableSprites.Length == 2)
        {
            _button.Icon = _soundEnableAndDisableSprites[ShownIndex];
        }
    }
}
