/*
 * Puts static names on ManagerParvio whose state is held in the ambient game session's
 * PartnerSession, S, resolved on each access. Only instance takes another route, looking up a live
 * scene object by name. The setters are internal, so code in other assemblies reads the values but
 * cannot normally assign them.
 */
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Game.Session;

#pragma warning disable RS0030 // forwards for callers that hold no session: the ambient engine's is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The partner integration's class-level names, each a forward to the ambient engine's <see cref="PartnerSession"/>.</summary>
public static class ManagerParvioForwards
{
    extension(ManagerParvio)
    {
        /// <summary>The component on "ManagerParvio", found on first use and kept.</summary>
        public static ManagerParvio? instance => SceneInstance.Named<ManagerParvio>(ManagerParvio.ObjectName);

        public static bool isInit
        {
            get => S.IsInit;
            internal set => S.IsInit = value;
        }

        public static string advId => S.AdvId;

        public static string _requestResult => S.RequestResult;

        // Separate from Loader.currentTimer, which reads BootState.
        public static float currentTimer
        {
            get => S.CurrentTimer;
            internal set => S.CurrentTimer = value;
        }

        public static bool hasRecievedID
        {
            get => S.HasRecievedID;
            internal set => S.HasRecievedID = value;
        }

        // Differs from hasRecievedID only by case and by having no setter; both read
        // S.HasRecievedID, so an assignment to the other name shows here too.
        public static bool HasRecievedID => S.HasRecievedID;

        public static bool IsParvio => S.IsParvio;

        public static int pingsAsked => S.PingsAsked;

        public static bool IsPinging => S.IsPinging;

        public static void CallApi() => S.CallApi();

        public static string GetAndroidAdvertiserId() => S.GetAdvertiserId();

        public static void CallBalancePopUp() => S.CallBalancePopUp();
    }

    private static PartnerSession S => GameSession.Of(AmbientEngine.Current).Partner;
}
