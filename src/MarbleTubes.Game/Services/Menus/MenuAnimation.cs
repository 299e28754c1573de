using System.Collections;
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Time;
using MarbleTubes.Engine.Ui;

namespace MarbleTubes.Game.Services.Menus;

/// <summary>
/// A menu's opening: it fades in while its card grows from a little smaller, in real time so a paused
/// game still sees it. It plays whenever its object is shown, however the showing came about.
/// </summary>
public sealed class MenuAnimation : Component
{
    public const float Duration = 0.18f;

    public UiElement? fade;
    public Transform? card;

    private RoutineHandle _running;

    protected override void OnEnable() => Play();

    public void Play()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        StopRoutine(_running);
        _running = StartRoutine(Open());
    }

    private IEnumerator Open()
    {
        for (var t = 0f; t < Duration; t += Time.UnscaledDeltaTime)
        {
            Apply(t / Duration);
            yield return null;
        }

        Apply(1);
    }

    private void Apply(float progress)
    {
        // Ease out: most of the movement early, a soft landing.
        var e = 1 - ((1 - progress) * (1 - progress));
        if (fade is not null)
        {
            fade.Alpha = e;
        }

        if (card is not null)
        {
            var s = 0.92f + (0.08f * e);
            card.LocalScale = new Vector3(s, s, 1);
        }
    }
}
