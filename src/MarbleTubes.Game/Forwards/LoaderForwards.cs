/*
 * Lets code write Loader.isAds or Loader.TimerInit() as if Loader declared them, through an
 * extension block that works wherever this namespace is in scope. The values live in the ambient
 * session's BootState, which S looks up again on every access, so a change of ambient engine
 * redirects the next call.
 */
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Session;

#pragma warning disable RS0030 // forwards for callers that hold no session: the ambient engine's is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The boot's class-level names, each a forward to the ambient engine's <see cref="BootState"/>.</summary>
public static class LoaderForwards
{
    extension(Loader)
    {
        public static UiText? debugTextStatic => S.DebugText;

        public static GameObject? menuAppResumeStatic => S.MenuAppResume;

        public static bool isAds
        {
            get => S.IsAds;
            set => S.IsAds = value;
        }

        public static float currentTimer => S.CurrentTimer;

        public static Action<bool>? AdsInit
        {
            get => S.AdsInit;
            set => S.AdsInit = value;
        }

        // Calls ShowDebugText, because BootState's own DebugText is the text object that
        // debugTextStatic returns.
        public static void DebugText(string text) => S.ShowDebugText(text);

        public static void TimerInit() => S.TimerInit();

        public static void TimerStop() => S.TimerStop();

        public static void ShowFirstLayer() => S.ShowFirstLayer();

        public static void applyConsent(IReadOnlyList<ServiceConsent> consents) => S.ApplyConsent(consents);

        public static void MenuAppResume() => S.OpenAppResume();

        public static void SetAdsStatic() => S.SetAds();

        public static void ResumeAdsStatic() => S.ResumeAds();
    }

    /// <summary>
    /// Must stay a computed property: a field would hold on to the first engine's boot state after
    /// another became ambient.
    /// </summary>
    private static BootState S => GameSession.Of(AmbientEngine.Current).Boot;
}
