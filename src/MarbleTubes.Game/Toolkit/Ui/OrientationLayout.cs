using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Toolkit.Ui;

/// <summary>
/// Re-places a screen's elements when the window turns between portrait and landscape: a tall
/// window stacks what a wide one puts side by side. <see cref="Apply"/> gets true for landscape and
/// runs once at the start and again at every change of orientation, before the frame is drawn, and
/// again whenever <see cref="Variant"/> (what else the arrangement depends on, such as a button that
/// comes and goes) gives another value.
/// </summary>
public sealed class OrientationLayout : Component
{
    private bool? _applied;
    private int _appliedVariant;

    public Action<bool>? Apply { get; set; }

    public Func<int>? Variant { get; set; }

    /// <summary>Whether the landscape arrangement is in place.</summary>
    public bool Landscape => _applied ?? false;

    protected override void Awake() => Refresh();

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var landscape = Engine.Screen.IsLandscape;
        var variant = Variant?.Invoke() ?? 0;
        if ((_applied == landscape && _appliedVariant == variant) || Apply is null)
        {
            return;
        }

        _applied = landscape;
        _appliedVariant = variant;
        Apply(landscape);
    }
}
