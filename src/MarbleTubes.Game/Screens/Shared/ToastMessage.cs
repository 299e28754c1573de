using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Toolkit;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>
/// Short toast messages: through Android's own toasts on a phone, drawn in the window elsewhere.
/// In the window a toast waits while a full-screen ad covers the game (a word under the ad would go
/// unseen), then shows for a few seconds above the bottom of the safe area without taking the pointer.
/// </summary>
public sealed class ToastMessage : Singleton<ToastMessage>
{
    /// <summary>Seconds a toast stays fully visible; it fades in and out around that.</summary>
    public const float HoldSeconds = 2.2f;

    private const string PlayerClass = "com.unity3d.player.UnityPlayer";
    private const float FadeSeconds = 0.25f;
    private const float FontSize = 22;

    private static readonly Color Fill = UiPalette.ToastFill;
    private static readonly Color Edge = UiPalette.ToastRim;
    private static readonly Color Ink = UiPalette.Text;

    public string _toastString = "";
    public object? _currentActivity;
    public object? _context;

    private readonly Queue<string> _waiting = new();
    private GameObject? _layer;
    private string? _showing;
    private float _shownFor;

    /// <summary>The toast on screen now, or null; for the state dump.</summary>
    public string? Showing => _showing;

    protected override void Start()
    {
        var bridge = Engine.Platform.Android;
        if (Engine.Platform.Kind != RuntimePlatform.Android || bridge is null)
        {
            return;
        }

        _currentActivity = bridge.GetStatic(PlayerClass, "currentActivity");
        _context = _currentActivity is null ? null : bridge.Call(_currentActivity, "getApplicationContext");
    }

    public static void ShowToastOnUiThread(string toastString)
    {
        var me = ToastMessage.Instance;
        if (me is null)
        {
            return;
        }

        me._toastString = toastString;
        var bridge = me.Engine.Platform.Android;
        if (me.Engine.Platform.Kind != RuntimePlatform.Android || bridge is null)
        {
            me.ShowInWindow(toastString);
            return;
        }

        if (me._currentActivity is null)
        {
            return;
        }

        // Each request carries its own text, so a later request cannot change what an earlier toast says.
        var text = toastString;
        bridge.Call(me._currentActivity, "runOnUiThread", new Action(() => me.ShowToast(text)));
    }

    protected override void Update()
    {
        if (_showing is not null)
        {
            // Real time: a toast raised just before the pause still goes away.
            _shownFor += Time.UnscaledDeltaTime;
            if (_shownFor < HoldSeconds + (2 * FadeSeconds))
            {
                return;
            }

            _showing = null;
        }

        if (_waiting.Count > 0 && !ManagerAds.IsShowingFullScreen)
        {
            _showing = _waiting.Dequeue();
            _shownFor = 0;
            Engine.Log.Info("toast: " + _showing);
        }

        _layer?.SetActive(_showing is not null);
    }

    private void ShowInWindow(string text)
    {
        // Pressing the same button again says the same thing: keep the one toast up a little longer.
        if (text == _showing)
        {
            _shownFor = Math.Min(_shownFor, FadeSeconds);
            return;
        }

        if (!_waiting.Contains(text))
        {
            _waiting.Enqueue(text);
        }

        _layer ??= BuildLayer();
    }

    private GameObject BuildLayer()
    {
        var layer = Engine.CreateObject("ToastLayer", Transform);
        layer.AddComponent(new UiCanvas { SortingOrder = DrawLayer.Toasts });
        var screen = Engine.Screen;
        var face = layer.AddComponent(new UiCustom());
        face.Paint = (c, _, a) => Paint(c, screen.SafeArea, a, face.Scale);
        face.Stretch();
        layer.SetActive(false);
        return layer;
    }

    private void Paint(ICanvas c, Rect safe, float alpha, float k)
    {
        if (_showing is not { } text)
        {
            return;
        }

        var total = HoldSeconds + (2 * FadeSeconds);
        var fade = Math.Clamp(Math.Min(_shownFor, total - _shownFor) / FadeSeconds, 0, 1) * alpha;
        var fontSize = FontSize * k;
        var size = c.MeasureText(text, fontSize, FontWeight.Bold);
        var width = MathF.Min(size.X + (48 * k), safe.Width - (32 * k));
        var height = fontSize + (28 * k);
        var rise = (1 - fade) * 12 * k;
        var box = new Rect(safe.X + ((safe.Width - width) * 0.5f), safe.Bottom - (150 * k) - height + rise, width, height);
        c.FillRoundedRect(box, height * 0.5f, Fill with { A = Fill.A * fade });
        c.StrokeRoundedRect(box, height * 0.5f, 1.5f * k, Edge with { A = Edge.A * fade });
        c.DrawText(text, new Vector2(box.X + ((box.Width - size.X) * 0.5f), box.Y + ((box.Height - fontSize) * 0.5f)), fontSize, Ink with { A = Ink.A * fade }, FontWeight.Bold);
    }

    private void ShowToast(string text)
    {
        var bridge = Engine.Platform.Android!;
        Engine.Log.Info(this + ": Running on UI thread");
        var javaText = bridge.New("java.lang.String", text);
        var length = bridge.GetStatic("android.widget.Toast", "LENGTH_SHORT");
        var toast = bridge.CallStatic("android.widget.Toast", "makeText", _context, javaText, length);
        if (toast is not null)
        {
            bridge.Call(toast, "show");
        }
    }
}
