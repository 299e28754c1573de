using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Looks;

/// <summary>
/// Dresses every accent button in the accent of the theme in use: the hint, restart, the daily puzzle,
/// rating, an accent mode. Builders make them in the default orange (<see cref="AccentLook.Built"/>);
/// this repaints whatever wears that or the accent it last put on, with the label ink that reads on
/// the new face, and again whenever the theme changes or new objects come (a scene, a dialog).
/// </summary>
public sealed class AccentPainter : Singleton<AccentPainter>
{
    private AccentLook _applied = AccentLook.Built;
    private Theme? _theme;
    private AccentLook _look = AccentLook.Built;
    private int _seenObjects = -1;
    private readonly List<UiButton> _buttons = [];

    /// <summary>The accent on the buttons now.</summary>
    public AccentLook Applied => _applied;

    // A scene that loads may hold as many objects as the one it replaced: its buttons are looked at all the same.
    protected override void OnInit() => Engine.Scenes.SceneLoaded += Look;

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= Look;

    private void Look(string scene) => _seenObjects = -1;

    protected override void LateUpdate()
    {
        // Asked every frame: the look (its shades and the ink that reads on it) is worked out once a theme.
        var theme = ThemeBook.Of(Engine).Current;
        if (!ReferenceEquals(theme, _theme))
        {
            (_theme, _look) = (theme, AccentLook.Of(theme));
        }

        var look = _look;
        var objects = Engine.Objects;
        if (look == _applied && objects.Count == _seenObjects)
        {
            return;
        }

        _seenObjects = objects.Count;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed)
            {
                continue;
            }

            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is UiButton b && !b.Transparent && !look.Worn(b.Color, b.GradientBottom)
                    && (AccentLook.Built.Worn(b.Color, b.GradientBottom) || _applied.Worn(b.Color, b.GradientBottom)))
                {
                    _buttons.Add(b);
                }
            }
        }

        foreach (var b in _buttons)
        {
            Paint(b, look);
        }

        _buttons.Clear();
        _applied = look;
    }

    private static void Paint(UiButton b, AccentLook look)
    {
        var oldInk = b.LabelColor;
        b.Color = look.Top with { A = b.Color.A };
        b.GradientBottom = look.Bottom with { A = b.GradientBottom?.A ?? 1 };
        b.LabelColor = look.Ink with { A = oldInk.A };

        // Words of their own on the face (a mode's name and detail) were given the label's ink.
        foreach (var child in b.Transform.Children)
        {
            if (child.GameObject.GetComponent<UiText>() is { } text && AccentLook.SameColour(text.Color, oldInk))
            {
                text.Color = look.Ink with { A = text.Color.A };
            }
        }
    }
}
