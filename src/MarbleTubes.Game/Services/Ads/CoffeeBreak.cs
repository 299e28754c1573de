using System.Collections;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Time;
using MarbleTubes.Game.Forwards;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// The coffee break: a short full-screen pause around an interstitial. The game clock stops, the
/// panel shows for two seconds of real time, and the interstitial is asked for after the first.
/// The component sits on the object named "CoffeeBreak"; its panel is the fourth child of
/// "ParentBanner".
/// </summary>
public sealed class CoffeeBreak : Component
{
    public const string ObjectName = "CoffeeBreak";
    public const string ParentBannerName = "ParentBanner";
    public const int PanelIndex = 3;

    private static readonly WaitForSecondsRealtime OneSecond = new(1);

    private GameObject? _menuCoffeeBreak;

    /// <summary>The coffee-break panel, found on first use and kept.</summary>
    public GameObject? menuCoffeeBreak
    {
        get
        {
            if (_menuCoffeeBreak is null || _menuCoffeeBreak.IsDestroyed)
            {
                var parent = Engine.Find(ParentBannerName)?.Transform;
                _menuCoffeeBreak = parent is { ChildCount: > PanelIndex } ? parent.GetChild(PanelIndex).GameObject : null;
            }

            return _menuCoffeeBreak;
        }
    }

    /// <summary>The component on "CoffeeBreak", found on first use and kept.</summary>
    public static CoffeeBreak? instance => SceneInstance.Named<CoffeeBreak>(ObjectName);

    public static void CallCoffeeBreak(GameEngine engine)
    {
        if (SceneInstance.Named<CoffeeBreak>(engine, ObjectName) is { } coffee)
        {
            coffee.StartRoutine(coffee.CoffeeBreakRoutine());
        }
        else
        {
            engine.Log.Info("Coffee break: no object named \"" + ObjectName + "\"; no break");
        }
    }

    public IEnumerator CoffeeBreakRoutine()
    {
        Time.TimeScale = 0;
        menuCoffeeBreak?.SetActive(true);
        yield return OneSecond;
        ManagerAds.ShowInterstitial();
        yield return OneSecond;
        Time.TimeScale = 1;
        menuCoffeeBreak?.SetActive(false);
    }
}
