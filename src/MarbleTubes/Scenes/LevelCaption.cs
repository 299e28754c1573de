using MarbleTubes.Engine;

namespace MarbleTubes.Scenes;

/// <summary>Names the level in play at the top of the board.</summary>
public sealed class LevelCaption : Component
{
    public UiText? _text;

    protected override void Start()
    {
        if (_text is not null && LevelManager.Instance is { } lm && lm.Level.no > 0)
        {
            _text.Text = $"{lm.GameMode}  ·  Level {lm.Level.no}";
        }
    }
}
