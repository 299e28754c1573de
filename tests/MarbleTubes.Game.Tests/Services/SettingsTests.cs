/*
 * Covers the two halves of the configuration: the Settings component, whose static properties read
 * from one object in the current engine, and SettingsFile, which loads the shipped JSON and lays
 * an optional override over it. The component tests create that object by hand. The file tests
 * write an override into a temporary folder and check either the merged values or the
 * SettingsException that names the file and key. The last test shows that a bad override also
 * stops the boot from being registered.
 */
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Scenes;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

public sealed class SettingsTests
{
    /// <summary>
    /// The shipped file is read from the content folder beside the test binaries, so it has to be
    /// present in the build output.
    /// </summary>
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content", SettingsFile.ShippedName);

    /// <summary>
    /// The fallback is made separately for each format when the property is read. With both ids
    /// empty the result stays empty rather than failing.
    /// </summary>
    [Theory]
    [InlineData("inter-limit", "inter", "inter-limit")]
    [InlineData("", "inter", "inter")]
    [InlineData("", "", "")]
    public void An_empty_restricted_unit_falls_back_to_the_unrestricted_one_of_its_format(string limit, string normal, string expected)
    {
        using var t = new TestEngine();
        // The object must carry Settings.ObjectName, because that is how the static properties
        // find the component.
        t.Engine.CreateObject(Settings.ObjectName).AddComponent(new Settings
        {
            adINTER_LIMIT_ID = limit,
            adINTER_ID = normal,
            adBANNER_LIMIT_ID = limit,
            adBANNER_ID = normal,
            adRW_LIMIT_ID = limit,
            adRW_ID = normal,
        });
        Assert.Equal(expected, Settings.AdINTER_LIMIT_ID);
        Assert.Equal(expected, Settings.AdBANNER_LIMIT_ID);
        Assert.Equal(expected, Settings.AdRW_LIMIT_ID);
        // The fallback works in one direction only: the unrestricted id is returned as it was set.
        Assert.Equal(normal, Settings.AdINTER_ID);
    }

    [Fact]
    public void The_settings_object_is_looked_up_once_and_kept()
    {
        using var t = new TestEngine();
        var obj = t.Engine.CreateObject(Settings.ObjectName);
        var settings = obj.AddComponent(new Settings { gameName = "slug" });
        // This first access does the lookup and keeps the result, so it has to come before the
        // rename.
        Assert.Same(settings, Settings.Instance);
        obj.Name = "renamed"; // a second lookup would find nothing now
        Assert.Same(settings, Settings.Instance);
        Assert.Equal("slug", Settings.GameName);
    }

    [Fact]
    public void The_shipped_file_names_the_splash_and_an_override_changes_only_its_own_keys()
    {
        using var dir = new TempFolder();
        var over = dir.File("mine.json");
        File.WriteAllText(over, """{ "gameName": "other-slug", "adsTimer": 30, "consentBannerRequired": false }""");

        var shipped = SettingsFile.Load(Shipped, null).Values();
        var merged = SettingsFile.Load(Shipped, over).Values();
        Assert.Equal("Splash", shipped.sceneName);
        Assert.Equal(45, shipped.adsTimer);
        Assert.True(MarbleTubes.Engine.Core.Platform.IsSafeWebAddress(shipped.urlPrivacy, out _));
        // Three values come from the override, with adsTimer going from 45 to 30, while sceneName
        // and urlPrivacy must still be the shipped ones.
        Assert.Equal(("Splash", "other-slug", 30, false, shipped.urlPrivacy), (merged.sceneName, merged.gameName, merged.adsTimer, merged.consentBannerRequired, merged.urlPrivacy));
    }

    /// <summary>
    /// An unknown key such as "sceneNmae" is refused rather than ignored, so a typing mistake
    /// cannot pass unnoticed. The last two cases are broken as a whole, one cut off and one an
    /// array, so there is no key to name and Key is null.
    /// </summary>
    [Theory]
    [InlineData("""{ "adsTimer": "45" }""", "adsTimer")]
    [InlineData("""{ "adsTimer": 4.5 }""", "adsTimer")]
    [InlineData("""{ "adsTimer": -1 }""", "adsTimer")]
    [InlineData("""{ "coffeeBreakNoPv": 1 }""", "coffeeBreakNoPv")]
    [InlineData("""{ "sceneNmae": "Splash" }""", "sceneNmae")]
    [InlineData("""{ "sceneName": "" }""", "sceneName")]
    [InlineData("""{ "sceneName": null }""", "sceneName")]
    [InlineData("""{ "urlPrivacy": "http://example.com/privacy" }""", "urlPrivacy")]
    [InlineData("""{ "urlPartnerApi": "javascript:alert(1)" }""", "urlPartnerApi")]
    [InlineData("""{ "remoteConfigSource": "ftp://example.com/rc.json" }""", "remoteConfigSource")]
    [InlineData("""{ "gameName": "a", "gameName": "b" }""", "gameName")]
    [InlineData("""{ "gameName": "a", """, null)]
    [InlineData("""[ "Splash" ]""", null)]
    public void A_settings_file_that_cannot_be_used_stops_the_start_naming_the_file_and_the_key(string json, string? key)
    {
        using var dir = new TempFolder();
        var over = dir.File("bad-settings.json");
        File.WriteAllText(over, json);
        // The shipped file loads without error, as the merge test shows, so the failure must be
        // pinned on the override's path.
        var ex = Assert.Throws<SettingsException>(() => SettingsFile.Load(Shipped, over));
        Assert.Equal(over, ex.File);
        Assert.Equal(key, ex.Key);
        Assert.Contains("bad-settings.json", ex.Message, StringComparison.Ordinal);
        if (key is not null)
        {
            Assert.Contains($"\"{key}\"", ex.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Registering_the_boot_with_a_bad_override_fails_before_any_scene_exists()
    {
        using var dir = new TempFolder();
        var over = dir.File("s.json");
        File.WriteAllText(over, """{ "adsTimer": "soon" }""");
        // The engine gets its own subfolder, which keeps its data apart from the settings file.
        using var t = new TestEngine(dir.File("data"));
        Assert.Throws<SettingsException>(() => BootSceneBuilder.Register(t.Engine, over));
        // The settings are loaded before the scene is registered, so a failure leaves no
        // half-prepared boot scene behind.
        Assert.False(t.Engine.Scenes.IsRegistered(BootSceneBuilder.SceneName));
        // PlatformServices is static and there is no ServiceBed here to reset it on disposal, so
        // the test does it to leave nothing for the next one.
        PlatformServices.Reset();
    }
}
