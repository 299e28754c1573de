using MarbleTubes.Engine;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// Which layers are on screen, read off the objects that show them: every panel, menu, dialog and
/// overlay that takes the player's input while it is up, by its stable object name. An object counts
/// while it is active and not on its way out.
/// </summary>
public static class FlowLayers
{
    /// <summary>The roots that make a layer, by the names the scene builders and the overlays give them.</summary>
    public static readonly IReadOnlyDictionary<string, FlowState> ByObjectName = new Dictionary<string, FlowState>(StringComparer.Ordinal)
    {
        ["PausePanel"] = FlowState.Paused,
        ["PopUpPanel"] = FlowState.PopUp,
        ["RatingPopUp"] = FlowState.PopUp,
        [RatingCard.ObjectName] = FlowState.PopUp,
        ["TutorialPanel"] = FlowState.PopUp,
        ["OptionsMenu"] = FlowState.PopUp,
        ["ReviewMenu"] = FlowState.PopUp,
        ["NoInternetMenu"] = FlowState.PopUp,
        ["AppResumeMenu"] = FlowState.PopUp,
        ["Partner20MinutesPopUp"] = FlowState.PopUp,
        [ConsentDialog.ObjectName] = FlowState.Consent,
        ["CookieNotice"] = FlowState.Consent,
        [AdOverlay.ObjectName] = FlowState.Ad,
        ["CoffeeBreakPanel"] = FlowState.Ad, // the pause around an interstitial: the ad's own layer
    };

    /// <summary>The layers on screen in <paramref name="engine"/>, one bit per <see cref="FlowState"/>.</summary>
    public static int Open(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);

        // Read once a frame: an indexed loop, so nothing is allocated.
        var open = 0;
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (ByObjectName.TryGetValue(o.Name, out var layer) && !o.IsDestroyed && !o.IsDestroyPending && o.ActiveInHierarchy)
            {
                open |= 1 << (int)layer;
            }
        }

        return open;
    }
}
