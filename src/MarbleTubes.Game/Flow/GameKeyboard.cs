using MarbleTubes.Engine;
using zumvex;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// Keyboard play: number keys pick tubes (1–9, then 0 for the tenth), the arrow keys move a cursor
/// over every tube and Space or Enter lifts or drops there, U undoes, R restarts, H asks
/// for a hint, B switches the colour symbols, N the tube numbers, Esc pauses and resumes. The keys reach the board only
/// while it is the topmost layer; under the pause panel only Esc works (it resumes), and under the
/// level-complete panel, an ad or a pop-up none does.
/// </summary>
public sealed class GameKeyboard : Component
{
    protected override void Update()
    {
        var lm = LevelManager.Instance;
        if (lm is null || Input.KeysThisFrame.Count == 0)
        {
            return;
        }

        var flow = GameFlow.Of(Engine);
        foreach (var key in Input.KeysThisFrame)
        {
            // Asked per key: a key that opens a layer (Esc) shuts the board to the keys after it.
            var state = flow.State;
            if (state == FlowState.Paused && key == Key.Escape)
            {
                Resume();
                continue;
            }

            if (state != FlowState.Playing)
            {
                continue;
            }

            switch (key)
            {
                case Key.U:
                    lm.OnClickUndo();
                    break;
                case Key.H:
                    HintAdvisor.Instance?.RequestHint();
                    break;
                case Key.B or Key.C:
                    LookKeys.Apply(key);
                    break;
                case Key.N:
                    lm.TubeNumbers = !lm.TubeNumbers;
                    break;
                case Key.Escape:
                    Pause();
                    break;
                case Key.R when lm.CurrentState != LevelManager.State.None:
                    lm.RequestRestart();
                    break;
                case Key.Left or Key.Right or Key.Up or Key.Down when lm.CurrentState is LevelManager.State.Playing or LevelManager.State.Tutorial:
                    lm.MoveCursor(key);
                    break;
                case Key.Enter or Key.Space when lm.CurrentState is LevelManager.State.Playing or LevelManager.State.Tutorial:
                    lm.PressCursor();
                    break;
                case >= Key.Digit0 and <= Key.Digit9 when lm.CurrentState is LevelManager.State.Playing or LevelManager.State.Tutorial:
                    var index = key == Key.Digit0 ? 9 : key - Key.Digit1;
                    if (index < lm.Holders.Count && lm.Holders[index].Interactable)
                    {
                        lm.OnClickHolder(lm.Holders[index]);
                    }

                    break;
            }
        }
    }

    private void Pause()
    {
        if (SharedUIManager.PausePanel is { Showing: false } && Engine.FindObjectOfType<GamePlayPanel>() is { } bar)
        {
            bar.OnClickMenu();
        }
    }

    /// <summary>Only a settled pause panel closes: one still popping in would be left half-way.</summary>
    private static void Resume()
    {
        if (SharedUIManager.PausePanel is { CurrentShowState: ShowState.Show } pause)
        {
            pause.OnClickCloseButton();
        }
    }
}
