using MarbleTubes.Engine;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// Which layers are on screen, read off the panels that show them: every panel, menu, dialog and
/// overlay that takes the player's input while it is up, by the stable name the dump reports it
/// under. A panel counts while its object is active and not on its way out.
/// </summary>
public static class FlowLayers
{
    /// <summary>The panels that make a layer. Panels not named here (the game bar, the level grid, the loading cover) lie in their screen.</summary>
    public static readonly IReadOnlyDictionary<string, FlowState> ByPanelName = new Dictionary<string, FlowState>(StringComparer.Ordinal)
    {
        ["PausePanel"] = FlowState.Paused,
        ["PopUpPanel"] = FlowState.PopUp,
        [NoMovesPanel.PanelId] = FlowState.PopUp,
        ["RatingPopUp"] = FlowState.PopUp,
        [RatingCard.PanelId] = FlowState.PopUp,
        ["TutorialPanel"] = FlowState.PopUp,
        ["OptionsPanel"] = FlowState.PopUp,
        ["NoInternetPanel"] = FlowState.PopUp,
        ["AppResumePanel"] = FlowState.PopUp,
        ["Partner20MinutesPanel"] = FlowState.PopUp,
        [ConsentDialog.PanelId] = FlowState.Consent,
        ["CookiePanel"] = FlowState.Consent,
        [AdOverlay.PanelId] = FlowState.Ad,
        ["CoffeeBreakPanel"] = FlowState.Ad, // the pause around an interstitial: the ad's own layer
    };

    /// <summary>The layers on screen in <paramref name="engine"/>, one bit per <see cref="FlowState"/>.</summary>
    public static int Open(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);

        // Read once a frame: indexed loops, so nothing is allocated.
        var open = 0;
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || o.IsDestroyPending || !o.ActiveInHierarchy)
            {
                continue;
            }

            var components = o.Components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is ShowHidable panel && ByPanelName.TryGetValue(panel.PanelName, out var layer))
                {
                    open |= 1 << (int)layer;
                }
            }
        }

        return open;
    }
}
