using System.Collections;
using System.Globalization;
using System.Numerics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Time;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Progress;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Session;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Game.Services.Menus;

/// <summary>
/// The options menu: the haptics switch (kept in the save store), the game's one sound switch (the
/// same value the menu's speaker button and the pause panel show) with the effects' volume, the music
/// and its volume, reduced motion, colour symbols, the high-contrast look (the <c>contrast</c>
/// theme), the theme (the theme screen), tube numbers, the language, a reset of progress that asks
/// twice, and the privacy policy. Every setting is kept in the preference store at once.
/// </summary>
public sealed class UI_Options : UI_Menu
{
    public const float KnobOn = 48;
    public const float KnobOff = -48;
    public const int SwitchSteps = 6;

    public UiImage? hapticsRound;
    public UiImage? soundRound;
    public UiImage? highContrastRound;
    public UiImage? reducedMotionRound;
    public UiImage? symbolsRound;

    /// <summary>The theme button, labelled with the name of the theme in use; it opens the theme screen.</summary>
    public UiButton? themeButton;

    public UiImage? musicRound;
    public UiImage? tubeNumbersRound;

    /// <summary>The volume sliders, and the values written beside them.</summary>
    public UiButton? soundVolumeButton;
    public UiButton? musicVolumeButton;
    public UiText? soundVolumeText;
    public UiText? musicVolumeText;

    /// <summary>The language button, and the line saying a new choice waits for the next start.</summary>
    public UiButton? languageButton;
    public UiText? languageNote;
    public UiButton? resetButton;

    /// <summary>The reset button's words before each tap, by key: it erases on the third, once asked twice.</summary>
    public static readonly string[] ResetKeys = ["options.reset", "options.resetAsk", "options.resetSure"];

    private int _resetStep;
    private IReadOnlyList<(string Code, string Name)>? _languages;
    private string? _languageAtStart;
    private Color _shownAccent;
    public Color deactivatedColor = UiPalette.SwitchOff;

    /// <summary>An "on" knob's colour: the accent of the theme in use.</summary>
    public Color ActivatedColor => ThemeBook.Of(Engine).Current.AccentColor;

    public override void OpenMenu()
    {
        _resetStep = 0;
        _languageAtStart ??= GamePrefs.Language.Get();
        base.OpenMenu();
        RefreshInstant();
    }

    /// <summary>Shows the saved states at once, without animation.</summary>
    public void RefreshInstant()
    {
        Knob(hapticsRound, GamePrefs.Haptics.Get());
        Knob(soundRound, AudioManager.IsSoundEnable);
        Knob(highContrastRound, HighContrast.Enabled);
        Knob(reducedMotionRound, GamePrefs.ReducedMotion.Get());
        Knob(symbolsRound, BallSymbols.Enabled);
        Knob(musicRound, GamePrefs.Music.Get());
        Knob(tubeNumbersRound, GamePrefs.TubeNumbers.Get());
        _shownAccent = ActivatedColor;
        ShowTheme();
        ShowValues();
    }

    // A theme chosen while the menu is up (the high-contrast switch) brings its accent to the knobs.
    protected override void LateUpdate()
    {
        if (Showing && ActivatedColor != _shownAccent)
        {
            RefreshInstant();
        }
    }

    /// <summary>Slides a switch's knob over to show <paramref name="on"/>, from where it stood.</summary>
    private void Slide(UiImage? knob, bool on)
    {
        if (knob is not null)
        {
            StartRoutine(SwitchRoutine(knob, !on));
        }
    }

    private void Knob(UiImage? knob, bool on)
    {
        if (knob is not null)
        {
            knob.Color = on ? ActivatedColor : deactivatedColor;
        }

        SetX(knob, on ? KnobOn : KnobOff);
    }

    private void ShowValues()
    {
        var text = GameText.Of(Engine);
        if (soundVolumeText is not null)
        {
            soundVolumeText.Text = text.Format("options.percent", ("value", GamePrefs.SoundVolume.Get()));
        }

        if (musicVolumeText is not null)
        {
            musicVolumeText.Text = text.Format("options.percent", ("value", GamePrefs.MusicVolume.Get()));
        }

        if (languageButton is not null)
        {
            languageButton.Label = LanguageName(GamePrefs.Language.Get());
        }

        if (languageNote is not null)
        {
            languageNote.GameObject.SetActive(_languageAtStart is { } start && start != GamePrefs.Language.Get());
        }

        if (resetButton is not null)
        {
            resetButton.Label = text.Get(ResetKeys[_resetStep]);
        }
    }

    public void OnClickMusic()
    {
        GamePrefs.Music.Set(!GamePrefs.Music.Get());
        Slide(musicRound, GamePrefs.Music.Get());
    }

    public void OnClickTubeNumbers()
    {
        GamePrefs.TubeNumbers.Set(!GamePrefs.TubeNumbers.Get());
        Slide(tubeNumbersRound, GamePrefs.TubeNumbers.Get());
    }

    public void OnClickSymbols()
    {
        BallSymbols.Enabled = !BallSymbols.Enabled;
        Slide(symbolsRound, BallSymbols.Enabled);
    }

    public void SetSoundVolume(int volume)
    {
        GamePrefs.SoundVolume.Set(Math.Clamp(volume, 0, 100));
        ShowValues();
    }

    public void SetMusicVolume(int volume)
    {
        GamePrefs.MusicVolume.Set(Math.Clamp(volume, 0, 100));
        ShowValues();
    }

    /// <summary>
    /// The choices of the language button: "System" (the <c>Language</c> preference empty: the
    /// system's language where a table has it), then every table of <c>content/strings/</c> by its
    /// own name, as each table gives it.
    /// </summary>
    public IReadOnlyList<(string Code, string Name)> Languages()
    {
        _languages ??= [("", GameText.Of(Engine).Get("options.languageSystem")), .. LanguageNames.Read(Engine.Content, Engine.Log)];
        return _languages;
    }

    /// <summary>What the language button says for <paramref name="code"/>; a code no table has shows as itself.</summary>
    public string LanguageName(string code)
    {
        foreach (var (c, name) in Languages())
        {
            if (c == code)
            {
                return name;
            }
        }

        return code;
    }

    public void OnClickLanguage()
    {
        var languages = Languages();
        var current = GamePrefs.Language.Get();
        var at = -1;
        for (var i = 0; i < languages.Count; i++)
        {
            if (languages[i].Code == current)
            {
                at = i;
            }
        }

        var next = languages[(at + 1) % languages.Count].Code;
        GamePrefs.Language.Set(next);
        Engine.Log.Info($"options: language '{(next.Length == 0 ? "system" : next)}' from the next start");
        ShowValues();
    }

    /// <summary>Asks twice; the third tap erases the progress, stars, daily puzzles and statistics.</summary>
    public void OnClickReset()
    {
        if (_resetStep < ResetKeys.Length - 1)
        {
            _resetStep++;
            ShowValues();
            return;
        }

        var erased = ProgressReset.Erase(Engine.Prefs);
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"options: progress reset ({erased} keys erased)"));
        _resetStep = 0;
        ShowValues();
    }

    public void OnClickReducedMotion()
    {
        GamePrefs.ReducedMotion.Set(!GamePrefs.ReducedMotion.Get());
        Slide(reducedMotionRound, GamePrefs.ReducedMotion.Get());
    }

    /// <summary>
    /// Opens the theme screen in place of the menu, so the board or title behind shows each choice at
    /// once under its light veil; Back there brings the menu again.
    /// </summary>
    public void OnClickTheme()
    {
        if (ThemesPanel.In(Engine) is not { } themes)
        {
            Engine.Log.Warning("options: no theme screen in this scene");
            return;
        }

        var menus = GameSession.Of(Engine).Menus;
        var name = MenuName;
        CloseMenu();
        themes.Open(() => menus.Open(name));
    }

    private void ShowTheme()
    {
        if (themeButton is not null)
        {
            themeButton.Label = ThemeBook.Of(Engine).Current.Name(GameText.Of(Engine).Language);
        }
    }

    public void OnClickHaptic()
    {
        GamePrefs.Haptics.Set(!GamePrefs.Haptics.Get());
        RefreshVisualHaptics();
    }

    public void RefreshVisualHaptics()
    {
        Slide(hapticsRound, GamePrefs.Haptics.Get());
    }

    public void OnClickSound()
    {
        AudioManager.IsSoundEnable = !AudioManager.IsSoundEnable;
        RefreshVisualSound();
    }

    public void RefreshVisualSound()
    {
        Slide(soundRound, AudioManager.IsSoundEnable);
    }

    public void OnClickHighContrast()
    {
        HighContrast.Enabled = !HighContrast.Enabled;
        ShowTheme();
        RefreshVisualHighContrast();
    }

    public void RefreshVisualHighContrast()
    {
        Slide(highContrastRound, HighContrast.Enabled);
    }

    public void OnClickPrivacyPolicy()
    {
        if (Engine.Find(Settings.ObjectName)?.GetComponent<Settings>() is { } settings)
        {
            Engine.Platform.OpenUrl(settings.urlPrivacy);
        }
    }

    /// <summary>The knob slides over six fixed-timestep ticks; its colour changes at once.</summary>
    public IEnumerator SwitchRoutine(UiImage knob, bool left)
    {
        knob.Color = left ? deactivatedColor : ActivatedColor;
        var count = 0;
        var start = knob.Position.X;
        var end = left ? KnobOff : KnobOn;
        while (count < SwitchSteps)
        {
            SetX(knob, start + (count / (float)SwitchSteps * (end - start)));
            yield return WaitForFixedUpdate.Instance;
            count++;
        }

        SetX(knob, end);
    }

    private static void SetX(UiImage? knob, float x)
    {
        if (knob is not null)
        {
            knob.Position = new Vector2(x, knob.Position.Y);
        }
    }
}
