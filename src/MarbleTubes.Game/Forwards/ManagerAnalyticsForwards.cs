/*
 * Serves static names on ManagerAnalytics from the AnalyticsSession of the ambient engine's game
 * session, looked up anew on each use.
 */
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Session;

#pragma warning disable RS0030 // forwards for callers that hold no session: the ambient engine's is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The analytics' class-level names, each a forward to the ambient engine's <see cref="AnalyticsSession"/>.</summary>
public static class ManagerAnalyticsForwards
{
    extension(ManagerAnalytics)
    {
        // Can be null, yet the calls below do not go through it: they act on the session S
        // directly.
        public static ManagerAnalytics? instance => S.Instance;

        public static void Init() => S.Init();

        public static void CallFetchRemote() => S.CallFetchRemote();

        public static bool ShouldDisplayPopUp() => S.ShouldDisplayPopUp();

        public static void RegisterPopup20() => S.RegisterPopup20();

        public static void RegisterPopup20Clicked() => S.RegisterPopup20Clicked();
    }

    private static AnalyticsSession S => GameSession.Of(AmbientEngine.Current).Analytics;
}
