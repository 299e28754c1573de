using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Forwards;

namespace MarbleTubes.Game.Services.Menus;

/// <summary>The privacy-settings button group: a toggle that reveals the button re-opening the consent choices.</summary>
public sealed class UI_GDPR : Component
{
    public GameObject? arrowGDPR;
    public GameObject? buttonGDPR;

    /// <summary>The arrow: when not set, the group's first child.</summary>
    public GameObject? ArrowGDPR => arrowGDPR ??= Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    /// <summary>The consent button: when not set, the group's second child.</summary>
    public GameObject? ButtonGDPR => buttonGDPR ??= Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject : null;

    public void OnClickSettings()
    {
        Toggle(ArrowGDPR);
        Toggle(ButtonGDPR);
    }

    /// <summary>Shows the consent choices again; the new answers are applied when the player closes them.</summary>
    public void OnClickGDPR() => Loader.ShowFirstLayer();

    private static void Toggle(GameObject? obj) => obj?.SetActive(!obj.ActiveInHierarchy);
}
