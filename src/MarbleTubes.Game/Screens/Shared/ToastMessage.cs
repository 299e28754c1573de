using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Text;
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

    // The lines of the toast on screen, split once when it comes up rather than in every frame it is drawn.
    private string[] _lines = [];
    private float _shownFor;
    private bool _listening;

    /// <summary>The toast on screen now, or null; for the state dump.</summary>
    public string? Showing => _showing;

    /// <summary>Where the toast on screen was last drawn, viewport pixels.</summary>
    public Rect? Box { get; private set; }

    /// <summary>Said (in English; the tables hold every language's), with the address under it, when a link could not be opened, so the player can take it elsewhere.</summary>
    public const string LinkNotOpenedText = "No browser could open the link:";

    // Only the copy that became the instance listens; a later copy removes itself without a word.
    protected override void OnInit()
    {
        _listening = true;
        Engine.Platform.OpenFailed += OnLinkNotOpened;
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Engine.Platform.OpenFailed -= OnLinkNotOpened;
        }
    }

    private void OnLinkNotOpened(string url) => ShowToastOnUiThread(GameText.Of(Engine).Get("toast.linkNotOpened") + "\n" + url);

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
            _lines = _showing.Split('\n');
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
        if (_showing is null)
        {
            return;
        }

        var total = HoldSeconds + (2 * FadeSeconds);
        var fade = Math.Clamp(Math.Min(_shownFor, total - _shownFor) / FadeSeconds, 0, 1) * alpha;

        // A toast of several lines (a link's address under its word) centres each; one too wide for
        // the window is drawn smaller rather than cut off.
        var fontSize = FontSize * k;
        // In a level the toast keeps to the game bar's space, over its actions, so the board stays in
        // view: along the bottom in a tall window, in the bar's column in a wide one.
        var inLevel = LevelManager.Instance is { GameObject.IsDestroyed: false };
        var column = inLevel && Engine.Screen.IsLandscape;
        var room = column ? LandscapeColumn * k : safe.Width;
        var lines = _lines;
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, c.MeasureText(line, fontSize, FontWeight.Bold).X);
        }

        // A line too wide for the room (a long address) makes the whole toast's text smaller, not cut.
        if (widest > room - (80 * k) && widest > 0)
        {
            var shrink = (room - (80 * k)) / widest;
            fontSize *= shrink;
            widest *= shrink;
        }

        var width = MathF.Min(widest + (48 * k), room - (32 * k));
        var lineHeight = fontSize * 1.2f;
        var height = (lines.Length * lineHeight) + (28 * k) - (lineHeight - fontSize);
        var rise = (1 - fade) * 12 * k;
        var centreX = column ? safe.X + (room * 0.5f) : safe.X + (safe.Width * 0.5f);
        var bottom = !inLevel ? safe.Bottom - (150 * k) : column ? safe.Bottom - (112 * k) + (height * 0.5f) : safe.Bottom - (60 * k) + (height * 0.5f);
        var box = new Rect(centreX - (width * 0.5f), bottom - height + rise, width, height);
        Box = box;
        var corner = MathF.Min(height, fontSize + (28 * k)) * 0.5f;
        c.FillRoundedRect(box, corner, Fill with { A = Fill.A * fade });
        c.StrokeRoundedRect(box, corner, 1.5f * k, Edge with { A = Edge.A * fade });
        for (var i = 0; i < lines.Length; i++)
        {
            var w = c.MeasureText(lines[i], fontSize, FontWeight.Bold).X;
            c.DrawText(lines[i], new Vector2(box.X + ((box.Width - w) * 0.5f), box.Y + (14 * k) + (i * lineHeight)), fontSize, Ink with { A = Ink.A * fade }, FontWeight.Bold);
        }
    }

    /// <summary>The width of the game bar's column beside the board in a wide window, units of the interface.</summary>
    private const float LandscapeColumn = 300;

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
