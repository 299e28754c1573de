using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Screens.InGame;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// Keyboard play, as <see cref="KeyTable"/> binds it for the state the game is in: in
/// <see cref="FlowState.Playing"/> the board's keys, under the pause panel only its resume, and under
/// the level-complete panel, an ad or a pop-up nothing.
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
            if (state is not (FlowState.Playing or FlowState.Paused))
            {
                continue;
            }

            var playing = lm.CurrentState is LevelManager.State.Playing or LevelManager.State.Tutorial;
            switch (KeyTable.ActionFor(key, state))
            {
                case KeyAction.Resume:
                    Resume();
                    break;
                case KeyAction.Undo:
                    lm.OnClickUndo();
                    break;
                case KeyAction.Hint:
                    HintAdvisor.Instance?.RequestHint();
                    break;
                case KeyAction.Symbols:
                    LookKeys.Apply(KeyAction.Symbols);
                    break;
                case KeyAction.TubeNumbers:
                    lm.TubeNumbers = !lm.TubeNumbers;
                    break;
                case KeyAction.Pause:
                    Pause();
                    break;
                case KeyAction.Restart when lm.CurrentState != LevelManager.State.None:
                    lm.RequestRestart();
                    break;
                case KeyAction.MoveCursor when playing:
                    lm.MoveCursor(key);
                    break;
                case KeyAction.PressCursor when playing:
                    lm.PressCursor();
                    break;
                case KeyAction.PickTube when playing:
                    var index = KeyTable.TubeIndex(key);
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
