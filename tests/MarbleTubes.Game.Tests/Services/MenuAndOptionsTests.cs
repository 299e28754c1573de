/*
 * Drives the menu registry, the options panel and the privacy notice with the taps and frames a
 * player would cause. The first two tests hang bare menus on a `TestEngine`; the others start a
 * whole `ServiceBed`, mostly through `OptionsOpen`, which runs past the boot and opens the panel.
 * `UI_Menu` holds its list and the current and previous names in static members, which the
 * assertions read directly. Switch knobs move on fixed ticks, so the tests on sliding count
 * frames.
 */
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Toolkit.Ui;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

public sealed class MenuAndOptionsTests
{
    /// <summary>
    /// Adding the component is enough to register the menu: the first test finds it in `menuList`
    /// without running a frame.
    /// </summary>
    private static UI_Menu Menu(TestEngine t, string objectName, string menuName = "")
    {
        var obj = t.Engine.CreateObject(objectName);
        obj.AddComponent(new UiImage());
        return obj.AddComponent(new UI_Menu { menuName = menuName });
    }

    [Fact]
    public void Menus_register_hidden_and_Open_shows_the_named_ones_and_closes_the_rest()
    {
        using var t = new TestEngine();
        var a = Menu(t, "A", "Shop");
        var b = Menu(t, "B", "Shop");
        var c = Menu(t, "SettingsPanel");
        Assert.Equal([a, b, c], UI_Menu.menuList);
        Assert.All(UI_Menu.menuList, m => Assert.False(m.IsOpen));

        UI_Menu.Open("SettingsPanel"); // an empty menuName falls back to the object's name
        Assert.True(c.IsOpen);
        UI_Menu.Open("Shop");
        // Two menus share the name, so one `Open` shows both. The first match makes the names
        // "Shop" and "SettingsPanel", and the second pushes "Shop" into the previous name as well.
        Assert.True(a.IsOpen && b.IsOpen);
        Assert.False(c.IsOpen);
        Assert.Equal(("Shop", "Shop"), (UI_Menu.currentMenu, UI_Menu.previousMenu)); // both matched in turn
        // With a shared name, the menu registered first is returned.
        Assert.Same(a, UI_Menu.GetMenu("Shop"));
    }

    [Fact]
    public void An_unknown_menu_name_is_logged_and_Open_closes_everything_without_changing_the_current_menu()
    {
        using var t = new TestEngine();
        var a = Menu(t, "A");
        UI_Menu.Open("A");
        Assert.Null(UI_Menu.GetMenu("Nowhere"));
        Assert.Contains((LogLevel.Error, "No menu found for : Nowhere"), t.Lines);

        UI_Menu.Open("Nowhere");
        Assert.False(a.IsOpen);
        // Only the earlier `Open("A")` found a match, so the names are as that call left them even
        // though the menu is now closed.
        Assert.Equal(("A", ""), (UI_Menu.currentMenu, UI_Menu.previousMenu));
    }

    /// <summary>
    /// `phone` is applied before the bed starts, while `before` runs after the boot and just ahead
    /// of the opening, so the panel opens onto the state it sets. The caller disposes the bed.
    /// </summary>
    private static (ServiceBed Bed, UI_Options Options) OptionsOpen(Action? before = null, bool phone = false)
    {
        var bed = new ServiceBed(beforeStart: phone ? () => PlatformServices.AndroidOverride = (true, null) : null);
        bed.RunTo(160);
        bed.Engine.Time.FixedDeltaTime = 1f / 60f; // one fixed tick per frame: the switch moves once a frame
        before?.Invoke();
        UI_Menu.Open(MarbleTubes.Scenes.BootSceneBuilder.OptionsMenuName);
        var options = (UI_Options)UI_Menu.GetMenu(MarbleTubes.Scenes.BootSceneBuilder.OptionsMenuName)!;
        return (bed, options);
    }

    [Theory]
    [InlineData(true, 48f)]
    [InlineData(false, -48f)]
    public void Opening_the_options_shows_the_game_sound_switch_at_once_and_no_haptics_on_a_machine_that_cannot_vibrate(bool sound, float knobX)
    {
        var (bed, options) = OptionsOpen(() => AudioManager.IsSoundEnable = sound);
        using var _ = bed;
        // No frame has run since the opening, so the knob was placed at its end, 48 for on and -48
        // for off, and did not slide there.
        Assert.Equal((knobX, sound ? options.ActivatedColor : UiPalette.SwitchOff), (options.soundRound!.Position.X, options.soundRound.Color));
        Assert.Null(options.hapticsRound);
        // `bed.Button` throws when it finds no such button, which is how these tests show that one
        // is absent or hidden.
        Assert.Throws<InvalidOperationException>(() => bed.Button("HapticsSwitch"));
        Assert.Equal("OptionsMenu", bed.Services()["menu"]!.GetValue<string>());
        var panel = bed.Dump()["panels"]!.AsArray().Single(p => (string?)p!["name"] == "OptionsPanel")!;
        Assert.True(panel["showing"]!.GetValue<bool>());
    }

    [Fact]
    public void A_tap_on_the_sound_switch_changes_the_game_sound_and_slides_the_knob_over_six_ticks()
    {
        var (bed, options) = OptionsOpen();
        using var _ = bed;
        var knob = options.soundRound!;
        bed.Frames(1);
        bed.Tap("AudioSwitch");
        Assert.False(AudioManager.IsSoundEnable);
        Assert.False(bed.Dump()["sound"]!.GetValue<bool>());
        Assert.Equal(UiPalette.SwitchOff, knob.Color); // the colour changes at once

        // The first sample is taken before a frame runs and is still 48: the tap changes the
        // setting and the colour, while the position waits for the ticks.
        var xs = new List<float> { knob.Position.X };
        for (var i = 0; i < 7; i++)
        {
            bed.Frames(1);
            xs.Add(knob.Position.X);
        }

        // The way from 48 to -48 is 96, covered in six steps of 16. The seventh frame shows that
        // the knob stops at the end and does not overshoot.
        Assert.Equal([48f, 32f, 16f, 0f, -16f, -32f, -48f, -48f], xs);

        bed.Tap("AudioSwitch");
        Assert.True(AudioManager.IsSoundEnable);
        // Six frames bring the knob back and one is to spare.
        bed.Frames(7);
        Assert.Equal((48f, options.ActivatedColor), (knob.Position.X, knob.Color)); // the theme's accent

        bed.Tap("OptionsCloseButton");
        Assert.False(UI_Menu.GetMenu("OptionsMenu")!.IsOpen);
        // A closed panel stays in the dump, marked as not showing.
        Assert.Contains(bed.Dump()["panels"]!.AsArray(), p => (string?)p!["name"] == "OptionsPanel" && !p["showing"]!.GetValue<bool>());
    }

    [Fact]
    public void On_a_phone_the_haptics_switch_shows_and_a_tap_saves_it_and_slides_only_that_knob()
    {
        var (bed, options) = OptionsOpen(phone: true);
        using var _ = bed;
        var haptics = options.hapticsRound!;
        Assert.Equal((-48f, UiPalette.SwitchOff), (haptics.Position.X, haptics.Color)); // never set: off
        bed.Frames(1);
        bed.Tap("HapticsSwitch");
        Assert.Equal("t", ManagerSave.GetVar("haptics")!.varValue);
        // Having the value in memory is not enough: the tap must also reach the stored save
        // string, where an entry reads as name, two colons, value.
        Assert.Contains("haptics::t", bed.Engine.Prefs.GetString(ManagerSave.SaveKey, ""), StringComparison.Ordinal);
        Assert.Equal(options.ActivatedColor, haptics.Color);
        bed.Frames(7);
        Assert.Equal(48f, haptics.Position.X);
        Assert.Equal(48f, options.soundRound!.Position.X); // the other switch stays where it was
        Assert.True(AudioManager.IsSoundEnable);
    }

    /// <summary>
    /// A null `through` means the link sits on the options panel itself; the other link is reached
    /// by opening the privacy group and then tapping the named button.
    /// </summary>
    [Theory]
    [InlineData("PrivacyPolicyButton", null)]
    [InlineData("ConsentPrivacyPolicyButton", "ConsentSettingsButton")]
    public void Both_privacy_policy_links_open_the_privacy_address_and_log_it(string link, string? through)
    {
        var (bed, _) = OptionsOpen();
        using var _ = bed;
        // Put in place after the boot but before the consent button is tapped, with its file in
        // the bed's own data folder.
        PlatformServices.Consent = new DesktopConsentService(bed.Engine, Path.Combine(bed.DataDir, "consent.json"), true);
        bed.Frames(1);
        if (through is not null)
        {
            bed.Tap("PrivacySettingsButton");
            bed.Tap(through);
            bed.Frames(1);
        }

        bed.Tap(link);
        var privacy = Settings.URLPrivacy;
        // Comparing the whole list also proves that the tap opened the address just once.
        Assert.Equal([privacy], bed.Engine.Platform.OpenedUrls);
        Assert.Contains($"open url: {privacy}", bed.Lines.Select(l => l.Message));
    }

    [Fact]
    public void The_privacy_group_toggles_its_arrow_and_consent_button()
    {
        var (bed, _) = OptionsOpen();
        using var _ = bed;
        bed.Frames(1);
        Assert.Throws<InvalidOperationException>(() => bed.Button("ConsentSettingsButton"));
        bed.Tap("PrivacySettingsButton");
        Assert.True(bed.Engine.Find("PrivacyArrow") is { ActiveInHierarchy: true });
        Assert.True(bed.Button("ConsentSettingsButton").IsActiveAndEnabled);
        bed.Tap("PrivacySettingsButton");
        // `Find` gives null for the arrow of a closed group, where the open group gave an active
        // one.
        Assert.Null(bed.Engine.Find("PrivacyArrow"));
    }

    /// <summary>
    /// An unknown region is treated like one outside the US: the notice stays until the player
    /// answers it.
    /// </summary>
    [Theory]
    [InlineData("US", true)]
    [InlineData("DE", false)]
    [InlineData(null, false)]
    public void The_privacy_notice_goes_by_itself_in_the_us_and_elsewhere_waits_for_accept_and_continue(string? region, bool dismissedAlone)
    {
        using var bed = new ServiceBed();
        bed.RunTo(160);
        // The boot is already over, so the setting and the region are put in place first and
        // `Init` is then called by hand.
        ManagerSave.SetBool("cookie", false, true);
        PlatformServices.Region = () => region;
        var notice = bed.Loader.menuCookie!.GetComponent<UI_Cookie>()!;
        notice.Init();
        Assert.True(notice.GameObject.ActiveSelf);
        // The continue button cannot be found until accept has been tapped, so the player cannot
        // skip that step.
        Assert.Throws<InvalidOperationException>(() => bed.Button("CookieContinueButton"));
        bed.Frames(2);
        // Two frames are enough for the notice to go by itself in the US, and the setting is then
        // saved as if the player had accepted. Elsewhere neither has happened yet.
        Assert.Equal(!dismissedAlone, notice.GameObject.ActiveSelf);
        Assert.Equal(dismissedAlone, ManagerSave.GetBool("cookie", false));
        if (dismissedAlone)
        {
            return;
        }

        // Reading the policy does not answer the notice, since accept and continue can still be
        // tapped afterwards.
        bed.Tap("PrivacyPolicyButton");
        Assert.Equal([Settings.URLPrivacy], bed.Engine.Platform.OpenedUrls);
        bed.Tap("CookieAcceptButton");
        bed.Tap("CookieContinueButton");
        Assert.True(notice.GameObject.ActiveSelf); // continue waits one frame
        bed.Frames(1);
        Assert.False(notice.GameObject.ActiveSelf);
        Assert.True(ManagerSave.GetBool("cookie", false));
    }
}
