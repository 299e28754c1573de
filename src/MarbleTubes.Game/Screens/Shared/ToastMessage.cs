using MarbleTubes.Engine;

namespace MarbleTubes.Game.Screens;

/// <summary>Short toast messages through Android's Java classes; nothing happens on other platforms.</summary>
public sealed class ToastMessage : Singleton<ToastMessage>
{
    private const string PlayerClass = "com.unity3d.player.UnityPlayer";

    public string _toastString = "";
    public object? _currentActivity;
    public object? _context;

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
        var me = Instance;
        var bridge = GameEngine.Current.Platform.Android;
        if (me is null || GameEngine.Current.Platform.Kind != RuntimePlatform.Android || bridge is null || me._currentActivity is null)
        {
            return;
        }

        me._toastString = toastString;

        // Each request carries its own text, so a later request cannot change what an earlier toast says.
        var text = toastString;
        bridge.Call(me._currentActivity, "runOnUiThread", new Action(() => me.ShowToast(text)));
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
