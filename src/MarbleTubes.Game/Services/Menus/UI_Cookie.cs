/*
 * Init shows the notice with Continue hidden, Accept reveals Continue, and both Continue and the
 * US shortcut end in ContinueRoutine, which saves the answer and hides the notice.
 */
using System.Collections;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Services.Menus;

/// <summary>The first-run privacy notice: read the policy, accept, then continue.</summary>
public sealed class UI_Cookie : ShowHidable
{
    public override InputLayer Layer => InputLayer.Consent;

    public GameObject? buttonContinue;

    public void Init()
    {
        if (!Showing)
        {
            Show(true, null);
        }

        buttonContinue?.SetActive(false);

        // A player in the US is not asked: the notice goes by itself.
        if (PlatformServices.Region() == "US" && !GamePrefs.Cookie.Get())
        {
            StartRoutine(ContinueRoutine());
        }
    }

    public void OnClickPP() => Engine.Platform.OpenUrl(Settings.URLPrivacy);

    /// <summary>
    /// Saves nothing: the Cookie preference stays unset until ContinueRoutine runs.
    /// </summary>
    public void OnClickAccept() => buttonContinue?.SetActive(true);

    public void OnClickContinue() => StartRoutine(ContinueRoutine());

    public IEnumerator ContinueRoutine()
    {
        // Waits a frame, so a routine started by Init doesn't hide the notice within the call that
        // showed it.
        yield return null;
        GamePrefs.Cookie.Set(true);
        // Two taps on Continue start two routines, so Showing is checked again before hiding.
        if (Showing)
        {
            Hide(true, null);
        }
    }
}
