using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Scenes;

/// <summary>Makes a sprite breathe (alpha between 0.45 and 1), so a highlight draws the eye.</summary>
public sealed class PulseAlpha : Component
{
    private SpriteRenderer? _renderer;
    private float _t;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        if (_renderer is null)
        {
            return;
        }

        _t += Time.UnscaledDeltaTime;
        var a = 0.725f + (0.275f * MathF.Cos(_t * 5f));
        _renderer.Color = _renderer.Color with { A = a };
    }
}
