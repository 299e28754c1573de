/*
 * Replays script commands against the engine's frame loop. For each frame BeforeFrame must run
 * first, queueing input and resizing, then EndOfFrame, which writes dumps and screenshots and
 * requests the quit. Both read the same due commands through Due, and each skips the actions that
 * belong to the other. Only EndOfFrame moves _next on, so the first half cannot use up commands
 * the second still needs. Drags outlive their frame in _drags until their release is queued.
 */
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Storage;
namespace MarbleTubes.Engine.Automation;

/// <summary>
/// Plays a parsed script into the engine. Input commands are injected before the frame's input is
/// gathered; dumps and screenshots happen at the end of the frame, after drawing, so they show what
/// the player would see. Relative output paths are resolved against <see cref="OutputFolder"/>.
/// </summary>
public sealed class ScriptRunner : IFrameAutomation
{
    private readonly List<ScriptCommand> _commands;
    private readonly Func<GameEngine, string> _dump;

    // Drags run over several frames: pressed in their own frame, released in their last.
    private readonly List<ScriptCommand> _drags = [];
    /// <summary>
    /// Index of the first command not yet passed; everything before it belongs to a finished frame.
    /// </summary>
    private int _next;

    public ScriptRunner(IEnumerable<ScriptCommand> commands, Func<GameEngine, string> dump, string outputFolder)
    {
        // Due stops at the first later frame, so it needs this order. Within a frame the script's
        // line order decides.
        _commands = commands.OrderBy(c => c.Frame).ThenBy(c => c.Line).ToList();
        _dump = dump;
        OutputFolder = outputFolder;
    }

    public string OutputFolder { get; }

    /// <summary>
    /// A drag taken from the last line keeps this false until the pointer is released.
    /// </summary>
    public bool Finished => _next >= _commands.Count && _drags.Count == 0;

    public void BeforeFrame(GameEngine engine, int frame, InputQueue input)
    {
        // Running drags go before the new commands, so a drag ending in this frame releases before
        // another one presses. It also means a drag added below takes its first step in the next
        // frame.
        for (var i = 0; i < _drags.Count; i++)
        {
            var d = _drags[i];
            var step = frame - d.Frame;
            // A drag from frame 10 over 10 frames is halfway at frame 15 and released at frame 20.
            // Min holds the pointer at the end point if frame numbers jump past that. Frames must
            // be 1 or more, which the parser ensures.
            var at = Vector2.Lerp(d.Point, d.To, Math.Min(1f, step / (float)d.Frames));
            input.Enqueue(InputEvent.Move(at));
            if (step >= d.Frames)
            {
                input.Enqueue(InputEvent.Up(d.To));
                // Stepping i back makes the loop visit the drag that slid into this slot.
                _drags.RemoveAt(i--);
            }
        }

        foreach (var c in Due(frame))
        {
            switch (c.Action)
            {
                case ScriptAction.Drag:
                    input.Enqueue(InputEvent.Move(c.Point));
                    input.Enqueue(InputEvent.Down(c.Point));
                    _drags.Add(c);
                    break;
                case ScriptAction.Move:
                    input.Enqueue(InputEvent.Move(c.Point));
                    break;
                case ScriptAction.RightClick:
                    input.Enqueue(InputEvent.Move(c.Point));
                    input.Enqueue(InputEvent.SecondaryPress(c.Point));
                    break;
                case ScriptAction.Tap:
                    // The pointer is moved first, then pressed and released, all within one
                    // frame's input.
                    input.Enqueue(InputEvent.Move(c.Point));
                    input.Enqueue(InputEvent.Down(c.Point));
                    input.Enqueue(InputEvent.Up(c.Point));
                    break;
                case ScriptAction.Key:
                    input.Enqueue(InputEvent.KeyPress(c.Key));
                    break;
                case ScriptAction.Focus:
                    input.Enqueue(InputEvent.FocusChanged(c.Focus));
                    break;
                case ScriptAction.Window:
                    // A refused size is logged and the script goes on.
                    if (!engine.Backend.RequestSize(c.Size.Width, c.Size.Height, out var why))
                    {
                        engine.Log.Error($"window {c.Size.Width}x{c.Size.Height} not applied: {why}");
                    }

                    break;
            }
        }
    }

    public void EndOfFrame(GameEngine engine, int frame)
    {
        foreach (var c in Due(frame))
        {
            switch (c.Action)
            {
                case ScriptAction.Dump:
                    var path = Resolve(c.Path);
                    try
                    {
                        // The dump text is built here, after drawing. I/O and access errors are
                        // logged without ending the run; other exceptions pass through.
                        AtomicFile.WriteAllText(path, _dump(engine));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        engine.Log.Error($"dump {path} not written: {e.Message}");
                    }

                    break;
                case ScriptAction.Screenshot:
                    var shot = Resolve(c.Path);
                    if (!engine.Backend.CaptureFrame(shot, out var error))
                    {
                        engine.Log.Error($"screenshot {shot} not written: {error}");
                    }

                    break;
                case ScriptAction.Quit:
                    // The loop carries on, so dumps on later lines of the same frame are still
                    // written.
                    engine.RequestQuit();
                    break;
            }
        }

        // Passes this frame's commands and any from earlier frames that were never played.
        while (_next < _commands.Count && _commands[_next].Frame <= frame)
        {
            _next++;
        }
    }

    /// <summary>
    /// Yields commands for exactly this frame. If frame numbers skip from 4 to 6, a command for 5
    /// is stepped over, not played late.
    /// </summary>
    private IEnumerable<ScriptCommand> Due(int frame)
    {
        for (var i = _next; i < _commands.Count && _commands[i].Frame <= frame; i++)
        {
            if (_commands[i].Frame == frame)
            {
                yield return _commands[i];
            }
        }
    }

    /// <summary>
    /// A rooted path is used unchanged; others are placed under OutputFolder.
    /// </summary>
    private string Resolve(string path) => Path.IsPathRooted(path) ? path : Path.Combine(OutputFolder, path);
}
