using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;

namespace MarbleTubes.Engine.Core;

/// <summary>
/// The frame's picture: world sprites through the main camera, then the UI on top, drawn into the
/// backend unless it already shows exactly this picture; and the screenshots asked for during the
/// frame, taken from what was drawn.
///
/// A backend that can keep its last frame on screen offers a <see cref="IBackend.ChangeProbe"/>:
/// the frame's drawing is then first run into a <see cref="SignatureCanvas"/>, and when nothing
/// differs from what is shown the frame is not drawn at all.
/// </summary>
internal sealed class FrameDrawer(IBackend backend, RendererList renderers, Log log)
{
    private readonly List<Camera> _cameras = [];
    private readonly List<UiCanvas> _uiCanvases = [];
    private readonly List<(string Path, Action<bool, string?>? Done)> _captures = [];
    private readonly SignatureCanvas _signature = new();
    private ulong _shownSignature;
    private bool _hasShownSignature;

    /// <summary>The enabled UI canvases, in the order they were enabled; the UI's input reads the same list.</summary>
    public List<UiCanvas> UiCanvases => _uiCanvases;

    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    /// <summary>Frames drawn and presented since the start.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames that changed nothing on screen and so were not drawn.</summary>
    public long FramesRested { get; private set; }

    public void OnCameraEnabled(Camera cam) => _cameras.Add(cam);

    public void OnCameraDisabled(Camera cam) => _cameras.Remove(cam);

    public void OnUiCanvasEnabled(UiCanvas c) => _uiCanvases.Add(c);

    public void OnUiCanvasDisabled(UiCanvas c) => _uiCanvases.Remove(c);

    public void CaptureScreenshot(string path, Action<bool, string?>? done) => _captures.Add((path, done));

    /// <summary>Draws the frame unless the backend already shows exactly this picture; true when it drew.</summary>
    public bool Draw()
    {
        var cam = MainCamera;
        var background = cam?.BackgroundColor ?? Color.Black;
        if (!backend.IsVisible)
        {
            // Nothing would be seen; the first frame back must draw whatever changed meanwhile.
            _hasShownSignature = false;
            FramesRested++;
            return false;
        }

        if (backend.ChangeProbe is { } probe)
        {
            _signature.Begin(probe, background);
            DrawScene(_signature, cam);
            var signature = _signature.Value;
            if (_hasShownSignature && signature == _shownSignature)
            {
                if (backend.HoldsLastFrame)
                {
                    FramesRested++;
                    return false;
                }

                // On screen, but held nowhere to be shown again or captured: drawn once more, kept.
                backend.KeepNextFrame();
            }

            _shownSignature = signature;
            _hasShownSignature = true;
        }

        var canvas = backend.BeginDraw(background);
        DrawScene(canvas, cam);
        backend.EndDraw();
        FramesDrawn++;
        return true;
    }

    /// <summary>Writes the screenshots asked for this frame, and tells each asker how it went.</summary>
    public void RunCaptures()
    {
        if (_captures.Count == 0)
        {
            return;
        }

        foreach (var (path, done) in _captures)
        {
            var ok = backend.CaptureFrame(path, out var error);
            if (!ok)
            {
                log.Error($"screenshot {path} not written: {error}");
            }

            done?.Invoke(ok, error);
        }

        _captures.Clear();
    }

    private void DrawScene(ICanvas canvas, Camera? cam)
    {
        if (cam is not null)
        {
            renderers.Draw(canvas, cam);
        }

        UiCanvas.DrawAll(_uiCanvases, canvas);
    }
}
