using MarbleTubes.Engine;
using zumvex;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// Keyboard play: number keys pick tubes (1–9, then 0 for the tenth), U undoes, R restarts, H asks
/// for a hint, B switches the colour symbols, Esc pauses and resumes.
/// </summary>
public sealed class GameKeyboard : Component
{
    protected override void Update()
    {
        var lm = LevelManager.Instance;
        if (lm is null)
        {
            return;
        }

        foreach (var key in Input.KeysThisFrame)
        {
            switch (key)
            {
                case Key.U:
                    lm.OnClickUndo();
                    break;
                case Key.H:
                    HintAdvisor.Instance?.RequestHint();
                    break;
                case Key.B:
                    BallSymbols.Enabled = !BallSymbols.Enabled;
                    break;
                case Key.Escape:
                    TogglePause();
                    break;
                case Key.R when lm.CurrentState != LevelManager.State.None:
                    GameManager.LoadGame(new LoadGameData(lm.GameMode, lm.Level), false, 1);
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

    private void TogglePause()
    {
        if (SharedUIManager.PausePanel is not { } pause)
        {
            return;
        }

        if (pause.CurrentShowState == ShowState.Show)
        {
            pause.OnClickCloseButton();
        }
        else if (!pause.Showing && Engine.FindObjectOfType<GamePlayPanel>() is { } bar)
        {
            bar.OnClickMenu();
        }
    }
}
