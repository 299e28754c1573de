using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// The sound device and the sounds played on it. The device opens on a worker from the moment this
/// is made: a sound server can take longer to answer than the window, and nothing plays before the
/// first frame. Without a device the game is silent, said once in the log.
/// </summary>
internal sealed class RaylibAudioDevice : IDisposable
{
    private readonly Log _log;
    private WorkerResult<bool>? _opening;
    private bool _open;
    private RaylibAudioOutput? _output;

    public RaylibAudioDevice(Log log)
    {
        _log = log;
        _opening = WorkerResult<bool>.Run(OpenDevice);
    }

    /// <summary>Where sounds go: silent until <see cref="Finish"/> found a device, and after <see cref="Dispose"/>.</summary>
    public IAudioOutput Output { get; private set; } = new SilentAudioOutput();

    /// <summary>Waits for the device to open and makes the sounds' output on it.</summary>
    public void Finish()
    {
        var ready = _opening?.Join() ?? false;
        _opening = null;
        RaylibTraceLog.FlushDeferred();
        if (!ready)
        {
            // A failed init leaves nothing to close; closing anyway only makes raylib complain.
            _log.Info("audio: no sound device, sounds are off");
            return;
        }

        _open = true;
        _output = new RaylibAudioOutput(true, _log);
        Output = _output;
    }

    /// <summary>Unloads the sounds and closes the device, also one whose worker is still opening it for a window that failed to open.</summary>
    public void Dispose()
    {
        if (_opening is not null)
        {
            _open = _opening.Join();
            _opening = null;
            RaylibTraceLog.FlushDeferred();
        }

        _output?.Dispose();
        _output = null;
        Output = new SilentAudioOutput();
        if (_open)
        {
            RL.CloseAudioDevice();
            _open = false;
        }
    }

    private static bool OpenDevice()
    {
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady();
    }
}
