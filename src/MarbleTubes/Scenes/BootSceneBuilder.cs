using System.Numerics;
using MarbleTubes.Art;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Ads;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Session;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Scenes;

/// <summary>
/// Builds the boot scene "Boot", the app's first scene: the settings object, the service managers
/// and their screens (options, review question, no internet, privacy notice, app resume), the ad and
/// partner panels (coffee break, partner pop-ups) and the loading screen the boot runs behind.
/// Everything here survives scene changes; the services live for the whole run. When the command
/// line opens another scene first, the boot is bypassed, and the ad layer still gets what it needs.
/// </summary>
public sealed class BootSceneBuilder
{
    public const string SceneName = "Boot";
    public const string OptionsMenuName = "OptionsMenu";
    public const string OptionsPanelName = "OptionsPanel";
    /// <summary>
    /// The cookie notice has a button of the same name, so this name alone does not single out the
    /// one in the options menu.
    /// </summary>
    public const string OptionsPrivacyPolicyButtonName = "PrivacyPolicyButton";

    /// <summary>
    /// Kept from Register until a scene loads, because the Settings component that receives the
    /// values is not created before then.
    /// </summary>
    private readonly SettingsFile _settings;

    private BootSceneBuilder(SettingsFile settings) => _settings = settings;

    /// <summary>
    /// Reads the settings (the shipped file, then <paramref name="settingsOverridePath"/> on top),
    /// puts in the desktop platform services and registers the boot scene. A settings file that cannot
    /// be used is a <see cref="SettingsException"/> naming the file and key, before anything runs.
    /// </summary>
    public static SettingsFile Register(GameEngine engine, string? settingsOverridePath)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Loaded before any service is replaced, so a file that is refused leaves the services and
        // the scene list as they were.
        var settings = SettingsFile.Load(engine.Content.PathOf(SettingsFile.ShippedName), settingsOverridePath);
        InstallDesktopServices(engine, settings.Values());
        // Set before any scene can load: WithoutBoot starts the ads through this delegate, not by
        // calling ManagerAds itself.
        Loader.AdsInit = ManagerAds.Init;
        var builder = new BootSceneBuilder(settings);
        engine.Scenes.Register(SceneName, builder.Build);
        void FirstScene(string name)
        {
            // The handler removes itself on its first call, whatever the scene. After a normal
            // boot, the later change to the menu therefore no longer reaches it, and WithoutBoot
            // cannot run on top of a finished Build.
            engine.Scenes.SceneLoaded -= FirstScene;
            if (name != SceneName)
            {
                builder.WithoutBoot(engine);
            }
        }

        engine.Scenes.SceneLoaded += FirstScene;
        return settings;
    }

    /// <summary>The desktop's consent, analytics, remote configuration, review and reachability.</summary>
    public static void InstallDesktopServices(GameEngine engine, Settings values)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(values);
        var data = engine.Platform.DataFolder;
        var services = GameSession.Of(engine).Platform;
        services.Reset();
        services.Consent = new DesktopConsentService(engine, Path.Combine(data, ConsentDecisionStore.FileName), values.consentBannerRequired);
        services.Analytics = new DesktopAnalyticsService(data, engine.Log, () => services.Clock);
        services.RemoteConfig = new DesktopRemoteConfig(engine, values.remoteConfigSource);
        services.ReviewManagerFactory = () => new DesktopReviewManager(engine);
        services.Network = new DesktopNetworkReachability();
        ManagerAds.MediationFactory = e => DesktopAdNetwork.FromSettings(e, values);
    }

    /// <summary>The main menu's button that opens the options menu.</summary>
    public static UiButton AddOptionsButton(GameObject parent, Vector2 size, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var button = parent.Engine.CreateObject("OptionsButton", parent.Transform).AddComponent(new UiButton
        {
            Size = size,
            Position = position,
            Color = UiPalette.Quiet,
            CornerRadius = size.Y * 0.5f,
            Icon = Icons.Gear,
            IconInset = size.Y * 0.22f,
        });
        var menus = GameSession.Of(parent.Engine).Menus;
        button.AddListener(() => menus.Open(OptionsMenuName));
        return button;
    }

    private void Build(GameEngine engine)
    {
        var settingsObj = Survivor(engine, Settings.ObjectName);
        _settings.ApplyTo(settingsObj.AddComponent<Settings>());

        Survivor(engine, ManagerAds.ManagersObjectName);
        var (balance, twenty, download) = BuildAdPanels(engine);
        var parvio = Survivor(engine, ManagerParvio.ObjectName).AddComponent(new ManagerParvio { popUpBalance = balance, popUp20Minutes = twenty });
        download.AddListener(parvio.ClickDownload);
        Survivor(engine, ManagerAudio.ObjectName).AddComponent(new ManagerAudio
        {
            soundData =
            [
                new SoundData { soundID = "pop", soundClip = SoundSynth.Pop() },
                new SoundData { soundID = "put", soundClip = SoundSynth.Put() },
                new SoundData { soundID = "win", soundClip = SoundSynth.Win() },
            ],
        });

        BuildOptions(Survivor(engine, "Menus", DrawLayer.Menus));
        BuildReview(Survivor(engine, ManagerReview.ObjectName));
        BuildNoInternet(Survivor(engine, "ManagerWifi", DrawLayer.NoInternet));
        BuildLoader(Survivor(engine, Loader.ObjectName, DrawLayer.Boot));

        // The shared panels from the first frame: the boot's own questions (the review) use them.
        SharedUiBuilder.Build(engine);
        LooksScreensBuilder.ThemeScreen(engine);
    }

    /// <summary>
    /// The boot was bypassed (a level or scene asked for on the command line): the settings, the save
    /// store and the ad panels still come, and the ads start as the boot starts them when no consent
    /// answer can be had, without consent. The partner integration belongs to the boot and stays out.
    /// </summary>
    private void WithoutBoot(GameEngine engine)
    {
        // A Settings object that is already there is kept, so its values are not overwritten and
        // no second object of that name appears.
        if (engine.Find(Settings.ObjectName) is null)
        {
            _settings.ApplyTo(Survivor(engine, Settings.ObjectName).AddComponent<Settings>());
        }

        Survivor(engine, ManagerAds.ManagersObjectName);
        // The returned pop-ups and button are not needed, since this route creates no
        // ManagerParvio to drive them. BuildAdPanels has already switched the pop-ups off.
        BuildAdPanels(engine);
        ManagerSave.Init();
        // False means no consent was given. The delegate is the one Register set; if it has been
        // cleared, no ads are started.
        Loader.AdsInit?.Invoke(false);
    }

    /// <summary>
    /// "ParentBanner" holds the ad layer's panels, the coffee break fourth (the coffee break finds it
    /// there): the shade of the banner's strip, the partner's balance and 20-minute pop-ups, the
    /// coffee-break panel. "CoffeeBreak" carries the coffee break itself.
    /// </summary>
    private static (GameObject Balance, GameObject Twenty, UiButton Download) BuildAdPanels(GameEngine engine)
    {
        var parent = Survivor(engine, CoffeeBreak.ParentBannerName, DrawLayer.AdPanels);
        var screen = engine.Screen;
        // Creation order sets the child index: shade 0, balance 1, twenty minutes 2, coffee break
        // 3. A new panel has to be added after these four, or the coffee break will find the wrong
        // child.
        var shade = engine.CreateObject("BannerShade", parent.Transform).AddComponent(new UiCustom
        {
            // Until a banner has loaded its reserved strip reads as a quiet band, not as a gap.
            Paint = (c, r, a) =>
            {
                // The safe area is read at each paint, so the band follows it when it changes.
                // With a screen 1280 high and a safe bottom of 1180, the band covers the lowest
                // 100; when both are equal, nothing is drawn.
                var top = screen.SafeArea.Bottom;
                if (top < screen.Height)
                {
                    c.FillRect(new Rect(0, top, screen.Width, screen.Height - top), Palette.BackgroundBottom.Shade(-0.35f).WithAlpha(a));
                }
            },
        });
        shade.Stretch();
        var balance = BuildBalancePopUp(parent);
        var (twenty, download) = BuildTwentyMinutesPopUp(parent);
        var coffee = BuildCoffeeBreakPanel(parent);
        balance.SetActive(false);
        twenty.SetActive(false);
        coffee.SetActive(false);
        // Added once the panels stand in their final order and are switched off, because the
        // coffee break looks its panel up under the parent.
        Survivor(engine, CoffeeBreak.ObjectName).AddComponent<CoffeeBreak>();
        return (balance, twenty, download);
    }

    private static GameObject BuildBalancePopUp(GameObject parent)
    {
        // A card at the top that leaves the board free: it comes often, after every ping during play.
        var root = parent.Engine.CreateObject("PartnerBalancePopUp", parent.Transform);
        root.AddComponent(new UiCustom()).Stretch();
        var cardImage = UiKit.Card(root, "Card", 480, 128);
        cardImage.AnchorMin = new Vector2(0.5f, 0);
        cardImage.AnchorMax = new Vector2(0.5f, 0);
        cardImage.Position = new Vector2(0, 250); // below the game bar's title, above the board
        var card = cardImage.GameObject;
        card.Engine.CreateObject("Coin", card.Transform).AddComponent(new UiCustom
        {
            AnchorMin = new Vector2(0, 0.5f),
            AnchorMax = new Vector2(0, 0.5f),
            Size = new Vector2(64, 64),
            Position = new Vector2(58, 0),
            Paint = PaintPartnerCoin,
        });
        UiKit.Text(card, "Title", GameText.Of(card.Engine).Get("partner.balanceTitle"), 25, FontWeight.Bold, UiPalette.Text, 24, 34, align: TextAlign.Left).Inset(104, 70);
        UiKit.Text(card, "Body", GameText.Of(card.Engine).Get("partner.balanceBody"), 19, FontWeight.Regular, UiPalette.SoftText, 60, 48, align: TextAlign.Left).Inset(104, 70);
        var close = card.Engine.CreateObject("PartnerBalanceCloseButton", card.Transform).AddComponent(new UiButton
        {
            AnchorMin = new Vector2(1, 0),
            AnchorMax = new Vector2(1, 0),
            Size = new Vector2(44, 44),
            Position = new Vector2(-36, 36),
            Color = UiPalette.Quiet,
            CornerRadius = 22,
            Icon = Icons.Close,
            IconInset = 12,
        });
        close.AddListener(() => root.SetActive(false));
        var fresh = card.Engine.CreateObject("NewBadge", card.Transform).AddComponent(new UiCustom
        {
            AnchorMin = new Vector2(0, 0),
            AnchorMax = new Vector2(0, 0),
            Size = new Vector2(62, 26),
            Position = new Vector2(34, -2),
            Paint = (c, r, a) =>
            {
                // A longer word than "NEW" widens the badge rightwards, into the card.
                var k = r.Height / 26;
                var word = GameText.Of(card.Engine).Get("badge.new");
                var size = c.MeasureText(word, 15 * k, FontWeight.Bold);
                var badge = new Rect(r.X, r.Y, MathF.Max(r.Width, size.X + (16 * k)), r.Height);
                c.FillRoundedRect(badge, 13 * k, UiPalette.Gold.WithAlpha(a));
                c.DrawText(word, new Vector2(badge.Center.X - (size.X / 2), badge.Center.Y - (size.Y / 2)), 15 * k, Palette.BackgroundBottom.WithAlpha(a), FontWeight.Bold);
            },
        });
        fresh.GameObject.AddComponent<UIElement_PopUpBalance>();
        root.AddComponent(new MenuAnimation { fade = cardImage, card = card.Transform });
        Follows(root, "PartnerBalancePanel", InputLayer.Screen); // a line of the menu, not a dialog
        return root;
    }

    private static (GameObject Root, UiButton Download) BuildTwentyMinutesPopUp(GameObject parent)
    {
        var (root, card) = Modal(parent, "Partner20MinutesPopUp", 460, 440);
        Follows(root, "Partner20MinutesPanel", InputLayer.PopUp);
        card.Engine.CreateObject("Gift", card.Transform).AddComponent(new UiCustom
        {
            AnchorMin = new Vector2(0.5f, 0),
            AnchorMax = new Vector2(0.5f, 0),
            Size = new Vector2(96, 96),
            Position = new Vector2(0, 84),
            Paint = PaintPartnerCoin,
        });
        UiKit.Text(card, "Title", GameText.Of(card.Engine).Get("partner.twentyTitle"), 33, FontWeight.Bold, UiPalette.Text, 146, 46);
        UiKit.Text(card, "Body", GameText.Of(card.Engine).Get("partner.twentyBody"), 22, FontWeight.Regular, UiPalette.SoftText, 198, 64);
        var download = UiKit.Button(card, "Parvio20DownloadButton", GameText.Of(card.Engine).Get("partner.open"), 282, 380, 62);
        UiKit.Button(card, "Parvio20LaterButton", GameText.Of(card.Engine).Get("partner.later"), 358, 380, 54, style: ButtonStyle.Quiet).AddListener(() => root.SetActive(false));
        return (root, download);
    }

    private static GameObject BuildCoffeeBreakPanel(GameObject parent)
    {
        var (root, card) = Modal(parent, "CoffeeBreakPanel", 440, 330);
        Follows(root, "CoffeeBreakPanel", InputLayer.Ad); // the pause around an interstitial: the ad's own layer
        card.Engine.CreateObject("Cup", card.Transform).AddComponent(new UiCustom
        {
            AnchorMin = new Vector2(0.5f, 0),
            AnchorMax = new Vector2(0.5f, 0),
            Size = new Vector2(110, 96),
            Position = new Vector2(0, 78),
            Paint = (c, r, a) => PaintCup(c, r, a, (float)parent.Engine.Time.RealtimeSinceStartup),
        });
        UiKit.Text(card, "Title", GameText.Of(card.Engine).Get("coffee.title"), 34, FontWeight.Bold, UiPalette.Text, 140, 46);
        UiKit.Text(card, "Body", GameText.Of(card.Engine).Get("coffee.body"), 21, FontWeight.Regular, UiPalette.SoftText, 192, 64);
        var time = parent.Engine.Time;
        card.Engine.CreateObject("Dots", card.Transform).AddComponent(new UiCustom
        {
            AnchorMin = new Vector2(0.5f, 0),
            AnchorMax = new Vector2(0.5f, 0),
            Size = new Vector2(80, 16),
            Position = new Vector2(0, 290),
            Paint = (c, r, a) =>
            {
                // Real time: the game clock is stopped for the whole break.
                var k = r.Height / 16;
                for (var i = 0; i < 3; i++)
                {
                    var lit = ((int)(time.RealtimeSinceStartup * 3) % 3) == i;
                    c.FillCircle(new Vector2(r.X + (12 * k) + (i * 28 * k), r.Center.Y), 6 * k, UiPalette.SoftText.WithAlpha((lit ? 1f : 0.35f) * a));
                }
            },
        });
        return root;
    }

    /// <summary>
    /// Creates a root object that scene changes leave alone. With a canvas order it becomes a
    /// canvas on that draw layer, otherwise a plain object; an order of 0 still counts as an order,
    /// because the test is for null.
    /// </summary>
    private static GameObject Survivor(GameEngine engine, string name, int? canvasOrder = null)
    {
        var obj = canvasOrder is { } order ? UiKit.Canvas(engine, name, order) : engine.CreateObject(name);
        obj.AddComponent<DontDestroy>();
        return obj;
    }

    /// <summary>A screen its owner switches on and off itself, reported as a panel under <paramref name="panelName"/>, making <paramref name="layer"/>.</summary>
    private static void Follows(GameObject screen, string panelName, InputLayer layer) => screen.AddComponent(new FollowerPanel { panelName = panelName, layer = layer });

    /// <summary>A menu's root: a dimmed full-screen layer with a card, popping in whenever it is shown.</summary>
    private static (GameObject Root, GameObject Card) Modal(GameObject parent, string name, float width, float height)
    {
        // The root is returned active. A caller that wants it hidden at first has to switch it
        // off, as BuildAdPanels and BuildLoader do, or leave that to the component that receives
        // it.
        var root = parent.Engine.CreateObject(name, parent.Transform);
        var fade = UiKit.Fill(root, UiPalette.Backdrop);
        var card = UiKit.Card(root, "Card", width, height).GameObject;
        root.AddComponent(new MenuAnimation { fade = fade, card = card.Transform });
        return (root, card);
    }

    /// <summary>
    /// The options: a header with the title and Close, then blocks of one setting each — haptics (only
    /// where the machine can vibrate), sound and the effects' volume, music and its volume, reduced
    /// motion, colour symbols, high contrast, the theme, tube numbers, the language, the reset, the
    /// privacy policy and the privacy settings — laid out in one column or several by
    /// <see cref="OptionsLayout"/>, whatever the window's shape.
    /// </summary>
    private static void BuildOptions(GameObject canvas)
    {
        var engine = canvas.Engine;
        var text = GameText.Of(engine);
        var root = engine.CreateObject(OptionsMenuName, canvas.Transform);
        var fade = UiKit.Fill(root, UiPalette.Backdrop);
        var cardImage = UiKit.Card(root, "Card", 468, 600);
        var card = cardImage.GameObject;
        UiKit.Text(card, "Title", text.Get("options.title"), 34, FontWeight.Bold, UiPalette.Text, 18, 48, align: TextAlign.Left).Inset(OptionsPadding + 4, 200);
        var close = UiKit.Button(card, "OptionsCloseButton", text.Get("options.close"), 16, 170, 52);
        close.AnchorMin = close.AnchorMax = new Vector2(1, 0);
        close.Position = new Vector2(-OptionsPadding - 85, 16 + 26);
        var blocks = new List<UiElement>();

        // The same test the haptics service makes before every vibration.
        UiImage? hapticsKnob = null;
        UiButton? haptics = null;
        if (PlatformServices.IsMobile)
        {
            (haptics, hapticsKnob) = SwitchBlock(card, blocks, "Haptics", "HapticsSwitch", text.Get("options.haptics"), text.Get("options.hapticsText"));
        }

        var (sound, soundKnob) = SwitchBlock(card, blocks, "Sound", "AudioSwitch", text.Get("options.sound"), text.Get("options.soundText"), OptionsVolumeLine);
        var (soundVolume, soundVolumeText) = VolumeLine(blocks[^1].GameObject, "SoundVolumeButton", text.Get("options.effectsVolume"));
        var (music, musicKnob) = SwitchBlock(card, blocks, "Music", "MusicSwitch", text.Get("options.music"), text.Get("options.musicText"), OptionsVolumeLine);
        var (musicVolume, musicVolumeText) = VolumeLine(blocks[^1].GameObject, "MusicVolumeButton", text.Get("options.musicVolume"));
        var (motion, motionKnob) = SwitchBlock(card, blocks, "ReducedMotion", "ReducedMotionSwitch", text.Get("options.reducedMotion"), text.Get("options.reducedMotionText"));
        var (symbols, symbolsKnob) = SwitchBlock(card, blocks, "Symbols", "SymbolsSwitch", text.Get("options.symbols"), text.Get("options.symbolsText"));
        var (contrast, contrastKnob) = SwitchBlock(card, blocks, "HighContrast", "HighContrastSwitch", text.Get("options.highContrast"), text.Get("options.highContrastText"));
        var (theme, _) = ChoiceBlock(card, blocks, "Theme", "ThemeButton", text.Get("options.theme"));
        var (numbers, numbersKnob) = SwitchBlock(card, blocks, "TubeNumbers", "TubeNumbersSwitch", text.Get("options.tubeNumbers"), text.Get("options.tubeNumbersText"));
        var (language, languageNote) = ChoiceBlock(card, blocks, "Language", "LanguageButton", text.Get("options.language"), text.Get("options.languageNextStart"));
        languageNote!.GameObject.SetActive(false);
        var reset = ButtonBlock(card, blocks, "Reset", "ResetProgressButton", "", ButtonStyle.Quiet);
        var policy = ButtonBlock(card, blocks, "PrivacyPolicy", OptionsPrivacyPolicyButtonName, text.Get("options.privacyPolicy"), ButtonStyle.Quiet);
        var toggle = ButtonBlock(card, blocks, "PrivacySettings", "PrivacySettingsButton", text.Get("options.privacySettings"), ButtonStyle.Quiet);

        // The privacy settings reveal the button that opens the consent choices again, with an arrow on the toggle.
        var arrow = UiKit.Child(toggle.GameObject, "PrivacyArrow").AddComponent(new UiCustom
        {
            AnchorMin = new Vector2(1, 0.5f),
            AnchorMax = new Vector2(1, 0.5f),
            Size = new Vector2(20, 12),
            Position = new Vector2(-26, 0),
            Paint = (c, r, a) => c.FillTriangle(new Vector2(r.X, r.Y), new Vector2(r.Right, r.Y), new Vector2(r.Center.X, r.Bottom), UiPalette.SoftText.WithAlpha(a)),
        });
        var consent = ButtonBlock(card, blocks, "ConsentSettings", "ConsentSettingsButton", text.Get("options.changeConsent"), ButtonStyle.Secondary);
        var gdpr = card.AddComponent(new UI_GDPR { arrowGDPR = arrow.GameObject, buttonGDPR = blocks[^1].GameObject });
        arrow.GameObject.SetActive(false);
        blocks[^1].GameObject.SetActive(false);
        toggle.AddListener(gdpr.OnClickSettings);
        consent.AddListener(gdpr.OnClickGDPR);

        root.AddComponent(new OptionsLayout
        {
            canvas = canvas.GetComponent<UiCanvas>(),
            card = cardImage,
            blocks = blocks,
            columnWidth = OptionsColumn,
            padding = OptionsPadding,
        });
        var options = root.AddComponent(new UI_Options
        {
            panelName = OptionsPanelName,
            hapticsRound = hapticsKnob,
            soundRound = soundKnob,
            highContrastRound = contrastKnob,
            reducedMotionRound = motionKnob,
            symbolsRound = symbolsKnob,
            themeButton = theme,
            musicRound = musicKnob,
            tubeNumbersRound = numbersKnob,
            soundVolumeButton = soundVolume.GetComponent<UiButton>(),
            musicVolumeButton = musicVolume.GetComponent<UiButton>(),
            soundVolumeText = soundVolumeText,
            musicVolumeText = musicVolumeText,
            languageButton = language,
            languageNote = languageNote,
            resetButton = reset,
            deactivatedColor = UiPalette.SwitchOff,
            animSelf = root.AddComponent(new MenuAnimation { fade = fade, card = card.Transform }),
        });
        Slider(soundVolume, () => GamePrefs.SoundVolume.Get(), options.SetSoundVolume);
        Slider(musicVolume, () => GamePrefs.MusicVolume.Get(), options.SetMusicVolume);
        haptics?.AddListener(options.OnClickHaptic);
        sound.AddListener(options.OnClickSound);
        contrast.AddListener(options.OnClickHighContrast);
        motion.AddListener(options.OnClickReducedMotion);
        symbols.AddListener(options.OnClickSymbols);
        theme.AddListener(options.OnClickTheme);
        music.AddListener(options.OnClickMusic);
        numbers.AddListener(options.OnClickTubeNumbers);
        language.AddListener(options.OnClickLanguage);
        reset.AddListener(options.OnClickReset);
        policy.AddListener(options.OnClickPrivacyPolicy);
        close.AddListener(options.CloseMenu);
    }

    private const float OptionsColumn = 420;
    private const float OptionsPadding = 24;
    private const float OptionsLine = 62;
    private const float OptionsVolumeLine = 48;
    private const float OptionsButtonLine = 58;

    // The options' switches are drawn a little smaller than the dialogs' own, so a row stays one line high.
    private const float OptionsSwitchScale = 0.8f;

    /// <summary>A block of the options, <paramref name="height"/> tall; the layout places it.</summary>
    private static GameObject Block(GameObject card, List<UiElement> blocks, string name, float height)
    {
        var block = UiKit.Child(card, name + "Block").AddComponent(new UiCustom { Size = new Vector2(OptionsColumn, height) });
        blocks.Add(block);
        return block.GameObject;
    }

    /// <summary>A setting that is on or off: its title and a line under it at the left, the switch at the right.</summary>
    private static (UiButton Switch, UiImage Knob) SwitchBlock(GameObject card, List<UiElement> blocks, string name, string switchName, string title, string line, float below = 0)
    {
        var block = Block(card, blocks, name, OptionsLine + below);
        Words(block, title, line, 150);
        var (button, knob) = UiKit.Switch(block, switchName, 0, 0);
        button.AnchorMin = button.AnchorMax = new Vector2(1, 0);
        button.Position = new Vector2(-(78 * OptionsSwitchScale) - 2, OptionsLine * 0.5f);
        button.Transform.LocalScale = new Vector3(OptionsSwitchScale, OptionsSwitchScale, 1);
        return (button, knob);
    }

    /// <summary>A setting chosen among several: its title at the left, a button naming the choice at the right (and an optional line under the title).</summary>
    private static (UiButton Button, UiText? Line) ChoiceBlock(GameObject card, List<UiElement> blocks, string name, string buttonName, string title, string? line = null)
    {
        var block = Block(card, blocks, name, OptionsLine);
        var (head, under) = Words(block, title, line, 214);
        var button = UiKit.Button(block, buttonName, "", 0, 204, 50, style: ButtonStyle.Secondary);
        button.AnchorMin = button.AnchorMax = new Vector2(1, 0);
        button.Position = new Vector2(-102, OptionsLine * 0.5f);
        if (under is not null)
        {
            // The title stands in the middle of the row until the line under it shows.
            block.AddComponent(new TitleOverLine { _title = head, _line = under, _alone = OptionsLine * 0.5f });
        }

        return (button, under);
    }

    /// <summary>A block that is one button across the column.</summary>
    private static UiButton ButtonBlock(GameObject card, List<UiElement> blocks, string name, string buttonName, string label, ButtonStyle style)
    {
        var block = Block(card, blocks, name, OptionsButtonLine);
        var button = UiKit.Button(block, buttonName, label, 4, OptionsColumn, 50, style: style);
        button.LabelSize = 22;
        return button;
    }

    /// <summary>A block's title, with a quieter line under it when there is one, left of what sits at the right.</summary>
    private static (UiText Title, UiText? Line) Words(GameObject block, string title, string? line, float right)
    {
        var head = UiKit.Text(block, "Title", title, 24, FontWeight.Bold, UiPalette.Text, line is null ? 15 : 5, 32, align: TextAlign.Left).Inset(0, right);
        var under = line is null ? null : UiKit.Text(block, "Line", line, 17, FontWeight.Regular, UiPalette.SoftText, 35, 24, align: TextAlign.Left).Inset(0, right);
        return (head, under);
    }

    /// <summary>A volume under its switch: the words at the left, the slider, and the value at the right.</summary>
    private static (GameObject Slider, UiText Value) VolumeLine(GameObject block, string name, string label)
    {
        UiKit.Text(block, "VolumeLabel", label, 17, FontWeight.Regular, UiPalette.SoftText, OptionsLine + 6, 30, align: TextAlign.Left).Inset(0, 290);
        var slider = UiKit.Child(block, name).AddComponent(new UiButton
        {
            Transparent = true,
            AnchorMin = new Vector2(1, 0),
            AnchorMax = new Vector2(1, 0),
            Size = new Vector2(220, 44),
            Position = new Vector2(-180, OptionsLine + 21),
        });
        var value = UiKit.Text(block, "VolumeValue", "", 19, FontWeight.Bold, UiPalette.Text, OptionsLine + 6, 30, align: TextAlign.Right).Inset(350, 0);
        return (slider.GameObject, value);
    }

    private static void Slider(GameObject obj, Func<int> read, Action<int> write)
    {
        var button = obj.GetComponent<UiButton>()!;
        var slider = obj.AddComponent(new VolumeSlider { _button = button, _read = read, _write = write });
        button.AddListener(slider.OnClick);
        UiKit.Child(obj, "Track").AddComponent(new UiCustom { Paint = slider.Paint }).Stretch();
    }

    /// <summary>The review question is asked through the shared rating dialog, so it has no menu of its own.</summary>
    private static void BuildReview(GameObject obj) => obj.AddComponent<ManagerReview>();

    private static void BuildNoInternet(GameObject canvas)
    {
        var (root, card) = Modal(canvas, "NoInternetMenu", 440, 292);
        Follows(root, "NoInternetPanel", InputLayer.PopUp);
        card.Engine.CreateObject("Icon", card.Transform).AddComponent(new UiCustom
        {
            AnchorMin = new Vector2(0.5f, 0),
            AnchorMax = new Vector2(0.5f, 0),
            Size = new Vector2(84, 70),
            Position = new Vector2(0, 72),
            Paint = PaintNoSignal,
        });
        UiKit.Text(card, "Title", GameText.Of(card.Engine).Get("noInternet.title"), 30, FontWeight.Bold, UiPalette.Text, 124, 44);
        UiKit.Text(card, "Body", GameText.Of(card.Engine).Get("noInternet.body"), 21, FontWeight.Regular, UiPalette.SoftText, 176, 76);
        canvas.AddComponent(new ManagerWifi { menuNoInternet = root });
    }

    private static void BuildLoader(GameObject canvas)
    {
        var loading = UiKit.LoadingScreen(canvas, "LoadingScreen", Palette.LoadingMarbles);
        Follows(loading, "BootLoadingPanel", InputLayer.Screen);
        var debug = canvas.Engine.CreateObject("DebugText", loading.Transform).AddComponent(new UiText
        {
            FontSize = 17,
            Color = UiPalette.SoftText.WithAlpha(0.55f),
            AnchorMin = new Vector2(0, 1),
            AnchorMax = new Vector2(1, 1),
            OffsetMin = new Vector2(20, -64),
            OffsetMax = new Vector2(-20, -34),
        });

        var cookie = BuildCookie(canvas);
        var (resume, resumeCard) = Modal(canvas, "AppResumeMenu", 440, 300);
        Follows(resume, "AppResumePanel", InputLayer.PopUp);
        UiKit.Text(resumeCard, "Title", GameText.Of(resumeCard.Engine).Get("resume.title"), 33, FontWeight.Bold, UiPalette.Text, 44, 48);
        UiKit.Text(resumeCard, "Body", GameText.Of(resumeCard.Engine).Get("resume.body"), 22, FontWeight.Regular, UiPalette.SoftText, 100, 64);
        var resumeButton = UiKit.Button(resumeCard, "AppResumeContinueButton", GameText.Of(resumeCard.Engine).Get("resume.continue"), 196, 360, 62);

        var loader = canvas.AddComponent(new Loader
        {
            debugText = debug,
            menuCookie = cookie,
            menuLoading = loading,
            menuAppResume = resume,
        });
        resume.SetActive(false);
        resumeButton.AddListener(loader.OnClickCloseAppResume);
    }

    private static GameObject BuildCookie(GameObject canvas)
    {
        var (root, card) = Modal(canvas, "CookieNotice", 468, 520);
        UiKit.Text(card, "Title", GameText.Of(card.Engine).Get("cookie.title"), 33, FontWeight.Bold, UiPalette.Text, 36, 48);
        UiKit.Text(card, "Body", GameText.Of(card.Engine).Get("cookie.body"), 22, FontWeight.Regular, UiPalette.SoftText, 92, 130);
        var cookie = root.AddComponent(new UI_Cookie { panelName = "CookiePanel" });
        UiKit.Button(card, "PrivacyPolicyButton", GameText.Of(card.Engine).Get("cookie.privacyPolicy"), 250, 388, 56, style: ButtonStyle.Quiet).AddListener(cookie.OnClickPP);
        UiKit.Button(card, "CookieAcceptButton", GameText.Of(card.Engine).Get("cookie.accept"), 326, 388, 62, style: ButtonStyle.Secondary).AddListener(cookie.OnClickAccept);
        var next = UiKit.Button(card, "CookieContinueButton", GameText.Of(card.Engine).Get("cookie.continue"), 408, 388, 62);
        next.AddListener(cookie.OnClickContinue);
        cookie.buttonContinue = next.GameObject;
        next.GameObject.SetActive(false);
        return root;
    }

    /// <summary>Signal bars with a slash through them.</summary>
    private static void PaintNoSignal(ICanvas c, Rect r, float alpha)
    {
        var ink = UiPalette.SoftText.WithAlpha(alpha);
        // Bars start 1.45 bar widths apart, so the fourth ends at 3 * 1.45 + 1 = 5.35 widths, just
        // inside the 5.5 the area is divided into.
        var bar = r.Width / 5.5f;
        for (var i = 0; i < 4; i++)
        {
            // The heights are 0.3, 0.53, 0.76 and 0.99 of the area, so the tallest bar still fits;
            // each is measured up from the bottom edge.
            var h = r.Height * (0.3f + (i * 0.23f));
            c.FillRoundedRect(new Rect(r.X + (i * bar * 1.45f), r.Bottom - h, bar, h), bar * 0.3f, ink.WithAlpha(alpha * 0.55f));
        }

        var k = r.Height / 70;
        // Drawn after the bars so that it crosses over them, with its ends reaching slightly past
        // the area's corners.
        c.Line(new Vector2(r.X - (4 * k), r.Y + (4 * k)), new Vector2(r.Right + (2 * k), r.Bottom - (2 * k)), 7 * k, UiPalette.Danger.WithAlpha(alpha));
    }

    /// <summary>The partner's mark: a gold coin with a star.</summary>
    private static void PaintPartnerCoin(ICanvas c, Rect r, float alpha)
    {
        // The shorter side sets the scale, so the coin stays round in an area that is not square.
        var size = MathF.Min(r.Width, r.Height);
        var centre = r.Center;
        // The shadow is drawn first, a little larger and lower than the coin, so a rim shows
        // beneath it. In a square area it reaches 0.53 of the size below the centre, slightly past
        // the edge: 33.9 against 32 for a size of 64.
        c.FillCircle(centre + new Vector2(0, size * 0.05f), size * 0.48f, Color.Black.WithAlpha(0.2f * alpha));
        c.FillCircleGradient(centre, size * 0.46f, UiPalette.Gold.Shade(0.3f).WithAlpha(alpha), UiPalette.AccentBottom.WithAlpha(alpha));
        c.StrokeCircle(centre, size * 0.36f, size * 0.04f, Color.White.WithAlpha(0.55f * alpha));
        Icons.Star(c, Rect.FromCenter(centre, size * 0.46f, size * 0.46f), Color.White.WithAlpha(0.95f * alpha));
    }

    /// <summary>A cup of coffee with steam rising in real time.</summary>
    private static void PaintCup(ICanvas c, Rect r, float alpha, float time)
    {
        // Fixed measures such as line widths and corner radii are designed for a height of 96 and
        // scaled by k; the rest are fractions of the area.
        var k = r.Height / 96;
        var cup = new Rect(r.X + (r.Width * 0.18f), r.Y + (r.Height * 0.42f), r.Width * 0.52f, r.Height * 0.5f);
        c.FillRoundedRect(new Rect(r.X + (r.Width * 0.06f), cup.Bottom - (4 * k), r.Width * 0.76f, 10 * k), 5 * k, UiPalette.SoftText.WithAlpha(0.5f * alpha));
        // The handle is a full ring, drawn before the cup so that the body covers its inner part
        // and leaves a loop at the side.
        c.StrokeCircle(new Vector2(cup.Right + (2 * k), cup.Y + (cup.Height * 0.42f)), cup.Height * 0.24f, 7 * k, Color.White.WithAlpha(0.9f * alpha));
        c.FillRoundedRect(cup, 8 * k, cup.Height * 0.42f, Color.White.WithAlpha(alpha));
        c.FillRoundedRect(new Rect(cup.X + (6 * k), cup.Y + (6 * k), cup.Width - (12 * k), 10 * k), 5 * k, Color.FromHex("#8B5A3C").WithAlpha(alpha));
        for (var i = 0; i < 3; i++)
        {
            var x = cup.X + (cup.Width * (0.25f + (0.25f * i)));
            // Each puff runs 1.4 cycles a second, 0.8 of a cycle ahead of the one to its left, so
            // the three do not rise together.
            var phase = (time * 1.4f) + (i * 0.8f);
            // The fraction of the phase drives one rise. At time 0.5 the first puff has phase 0.7:
            // it is 0.21 of the height up, its radius is 5 - 2.1 = 2.9 and its opacity 0.3 * 0.7 =
            // 0.21. Opacity reaches zero as the cycle ends, so the jump back to the cup is not
            // seen.
            var rise = (phase % 1f) * r.Height * 0.3f;
            var sway = MathF.Sin(phase * 4) * 5 * k;
            c.FillCircle(new Vector2(x + sway, cup.Y - (8 * k) - rise), (5 - ((phase % 1f) * 3)) * k, Color.White.WithAlpha((1 - (phase % 1f)) * 0.7f * alpha));
        }
    }
}
