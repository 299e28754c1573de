using System.Collections;
using System.Globalization;
using MarbleTubes.Engine.Time;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Making;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>Saves a screenshot into the data folder when the screenshot key of <see cref="KeyTable"/> is pressed.</summary>
public sealed class ScreenShotManager : Singleton<ScreenShotManager>
{
    private string? _lastPath;

    /// <summary>Where the last capture went (the folder is the data folder).</summary>
    public static string? LastPath => ScreenShotManager.Instance?._lastPath;

    protected override void Start() => Engine.Log.Info(Engine.Platform.DataFolder);

    protected override void LateUpdate()
    {
        // While a code is typed, C is a letter of it.
        if (Input.KeysThisFrame.Count > 0 && KeyTable.Pressed(Input, KeyAction.Screenshot, GameFlow.Of(Engine).State) && !PlayCodePanel.IsTyping(Engine))
        {
            StartRoutine(CaptureAtEndOfFrame(Engine.WallClock.GetLocalNow().DateTime));
        }
    }

    /// <summary>"Screenshot_yyyyMMdd_Hmmss.png": the hour without a leading zero.</summary>
    public static string FileName(DateTime localTime) =>
        string.Format(CultureInfo.InvariantCulture, "Screenshot_{0:yyyyMMdd_Hmmss}.png", localTime);

    private IEnumerator CaptureAtEndOfFrame(DateTime when)
    {
        yield return WaitForEndOfFrame.Instance;

        // The data folder itself: on the desktop it is already the per-user folder of this game.
        _lastPath = Path.Combine(Engine.Platform.DataFolder, FileName(when));
        Engine.CaptureScreenshot(_lastPath);
        Engine.Log.Info("Screen Shot Captured");
    }
}
