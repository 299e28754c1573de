using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Board;
using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Game.Screens.Onboarding;

/// <summary>
/// The guided first level: an introduction panel, then steps that point at one tube and may allow
/// taps on that tube only; every handled tap moves on one step; after the last step all tubes are free.
/// </summary>
public sealed class Tutorial : Component
{
    public List<Step> steps = [];
    public TutorialArrow? tutorialArrow;
    public TutorialPanel? tutorialPanel;
    public Level level = Level.Empty;
    public LevelManager? levelManager;

    private int _currentStep;

    public Level Level => level;

    /// <summary>The step in progress, or null before the first step and after the last.</summary>
    public int? CurrentStep => _started && _currentStep < steps.Count ? _currentStep : null;

    private bool _started;

    public void StartTutorial()
    {
        tutorialPanel?.Show(true, null);
        if (tutorialPanel is not null)
        {
            tutorialPanel.ShowStateChanged += ShowFirstStep;
        }

        SetAllInteractable(false);
        _currentStep = 0;
    }

    public void ShowFirstStep(object? sender, bool e)
    {
        if (tutorialPanel is not null)
        {
            tutorialPanel.ShowStateChanged -= ShowFirstStep;
        }

        _started = true;
        ShowStep();
    }

    public void ShowStep()
    {
        var step = steps[_currentStep];
        if (tutorialArrow is { Showing: true })
        {
            // The arrow's hide must finish at once so the next show can follow in the same call.
            tutorialArrow.Hide(false, null);
        }

        if (step.showArrow && tutorialArrow is not null)
        {
            tutorialArrow.SetText(step.text);
            var p = Holders[step.holderIndex].Transform.Position;
            tutorialArrow.SetPosition(new System.Numerics.Vector2(p.X, p.Y));
            tutorialArrow.Show(true, null);
        }

        if (step.interactionIndex < 0)
        {
            SetAllInteractable(true);
        }
        else
        {
            SetAllInteractable(false);
            Holders[step.interactionIndex].Interactable = true;
        }
    }

    public void ShowNextStep(object? sender, bool skip)
    {
        if (skip)
        {
            return;
        }

        if (tutorialPanel is { Showing: true })
        {
            tutorialPanel.Hide(true, null);
        }

        _currentStep++;
        if (_currentStep < steps.Count)
        {
            ShowStep();
        }
        else
        {
            FinishTutorial();
        }
    }

    public void FinishTutorial() => SetAllInteractable(true);

    /// <summary>The board is won: the guide goes, whatever step it was on, and no step follows.</summary>
    public void EndTutorial()
    {
        _currentStep = steps.Count;
        if (tutorialArrow is { Showing: true })
        {
            tutorialArrow.Hide(true, null);
        }

        if (tutorialPanel is { Showing: true })
        {
            tutorialPanel.Hide(true, null);
        }

        FinishTutorial();
    }

    private IReadOnlyList<Holder> Holders => (levelManager ?? LevelManager.Instance)?.Holders ?? [];

    private void SetAllInteractable(bool value)
    {
        foreach (var h in Holders)
        {
            h.Interactable = value;
        }
    }
}
