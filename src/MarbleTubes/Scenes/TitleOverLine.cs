using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;

namespace MarbleTubes.Scenes;

/// <summary>Keeps a row's title in the row's middle while the line under it is hidden, and above the line while it shows.</summary>
public sealed class TitleOverLine : Component
{
    public UiText? _title;
    public UiText? _line;

    /// <summary>Where the title's middle stands when alone, from the row's top.</summary>
    public float _alone;

    protected override void LateUpdate()
    {
        if (_title is null || _line is null)
        {
            return;
        }

        var height = _title.OffsetMax.Y - _title.OffsetMin.Y;
        var top = _line.GameObject.ActiveSelf ? _line.OffsetMin.Y - height + 2 : _alone - (height * 0.5f);
        _title.OffsetMin = _title.OffsetMin with { Y = top };
        _title.OffsetMax = _title.OffsetMax with { Y = top + height };
    }
}
