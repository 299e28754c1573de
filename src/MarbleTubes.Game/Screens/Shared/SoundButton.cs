using MarbleTubes.Engine;

namespace MarbleTubes.Game.Screens;

/// <summary>Shows the sound switch on its button (picture 0 while on, 1 while off) and flips it when tapped.</summary>
public sealed class SoundButton : Component
{
    /// <summary>The two pictures, drawn as the button's icon: index 0 for sound on, 1 for off.</summary>
    public Action<ICanvas, Rect, Color>[] _soundEnableAndDisableSprites = [];

    private UiButton? _button;

    protected override void Awake()
    {
        _button = GetComponent<UiButton>();
        _button?.AddListener(OnClick);
        Show(AudioManager.IsSoundEnable);
    }

    protected override void OnEnable() => AudioManager.SoundStateChanged += Show;

    protected override void OnDisable() => AudioManager.SoundStateChanged -= Show;

    public void OnClick() => AudioManager.IsSoundEnable = !AudioManager.IsSoundEnable;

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
