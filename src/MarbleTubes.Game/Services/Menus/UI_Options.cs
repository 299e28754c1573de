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
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Game.Services.Menus;

/// <summary>
/// The options menu: the haptics switch (kept in the save store), the game's one sound switch, the
/// same value the menu's speaker button and the pause panel show, the high-contrast look (kept in the
/// preference store, the <c>contrast</c> theme), the theme, reduced motion; and the privacy policy.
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

    /// <summary>The theme button, labelled with the name of the theme in use.</summary>
    public UiButton? themeButton;

    public UiImage? musicRound;
    public UiImage? tubeNumbersRound;
    public UiButton? soundVolumeButton;
    public UiButton? musicVolumeButton;
    public UiButton? languageButton;
    public UiButton? resetButton;

    /// <summary>The loudness steps the volume buttons go round, in per cent.</summary>
    public static readonly int[] VolumeSteps = [100, 80, 60, 40, 20];

    /// <summary>The reset button's words before each tap: it erases on the third, once asked twice.</summary>
    public static readonly string[] ResetLabels = ["Reset progress", "Erase all progress?", "Sure? Tap to erase"];

    private int _resetStep;
    public Color activatedColor = UiPalette.SwitchOn;
    public Color deactivatedColor = UiPalette.SwitchOff;

    public override void OpenMenu()
    {
        _resetStep = 0;
        base.OpenMenu();
        RefreshInstant();
    }

    /// <summary>Shows the saved states at once, without animation.</summary>
    public void RefreshInstant()
    {
        var haptics = GamePrefs.Haptics.Get();
        var sound = AudioManager.IsSoundEnable;
        var contrast = HighContrast.Enabled;
        if (hapticsRound is not null)
        {
            hapticsRound.Color = haptics ? activatedColor : deactivatedColor;
        }

        if (soundRound is not null)
        {
            soundRound.Color = sound ? activatedColor : deactivatedColor;
        }

        if (highContrastRound is not null)
        {
            highContrastRound.Color = contrast ? activatedColor : deactivatedColor;
        }

        SetX(hapticsRound, haptics ? KnobOn : KnobOff);
        SetX(soundRound, sound ? KnobOn : KnobOff);
        SetX(highContrastRound, contrast ? KnobOn : KnobOff);
        var reduced = GamePrefs.ReducedMotion.Get();
        if (reducedMotionRound is not null)
        {
            reducedMotionRound.Color = reduced ? activatedColor : deactivatedColor;
        }

        SetX(reducedMotionRound, reduced ? KnobOn : KnobOff);
        Knob(musicRound, GamePrefs.Music.Get());
        Knob(tubeNumbersRound, GamePrefs.TubeNumbers.Get());
        ShowTheme();
        ShowValues();
    }

    private void Knob(UiImage? knob, bool on)
    {
        if (knob is not null)
        {
            knob.Color = on ? activatedColor : deactivatedColor;
        }

        SetX(knob, on ? KnobOn : KnobOff);
    }

    private void ShowValues()
    {
        if (soundVolumeButton is not null)
        {
            soundVolumeButton.Label = string.Create(CultureInfo.InvariantCulture, $"Effects {GamePrefs.SoundVolume.Get()}%");
        }

        if (musicVolumeButton is not null)
        {
            musicVolumeButton.Label = string.Create(CultureInfo.InvariantCulture, $"Music {GamePrefs.MusicVolume.Get()}%");
        }

        if (languageButton is not null)
        {
            var language = GamePrefs.Language.Get();
            languageButton.Label = language == "en" ? "English" : language;
        }

        if (resetButton is not null)
        {
            resetButton.Label = ResetLabels[_resetStep];
        }
    }

    public void OnClickMusic()
    {
        GamePrefs.Music.Set(!GamePrefs.Music.Get());
        if (musicRound is not null)
        {
            StartRoutine(SwitchRoutine(musicRound, !GamePrefs.Music.Get()));
        }
    }

    public void OnClickTubeNumbers()
    {
        GamePrefs.TubeNumbers.Set(!GamePrefs.TubeNumbers.Get());
        if (tubeNumbersRound is not null)
        {
            StartRoutine(SwitchRoutine(tubeNumbersRound, !GamePrefs.TubeNumbers.Get()));
        }
    }

    public void OnClickSoundVolume()
    {
        GamePrefs.SoundVolume.Set(NextStep(GamePrefs.SoundVolume.Get()));
        ShowValues();
    }

    public void OnClickMusicVolume()
    {
        GamePrefs.MusicVolume.Set(NextStep(GamePrefs.MusicVolume.Get()));
        ShowValues();
    }

    /// <summary>The step after <paramref name="volume"/>, round to the loudest after the softest.</summary>
    public static int NextStep(int volume)
    {
        var next = Array.FindIndex(VolumeSteps, v => v < volume);
        return next < 0 ? VolumeSteps[0] : VolumeSteps[next];
    }

    /// <summary>The languages offered: the tables of <c>content/strings/</c> by name, or English alone without them.</summary>
    public IReadOnlyList<string> Languages()
    {
        var folder = Engine.Content.PathOf("strings");
        try
        {
            var names = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList() : [];
            return names.Count > 0 ? names : ["en"];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"options: the languages in {folder} cannot be listed ({e.Message}); English alone is offered");
            return ["en"];
        }
    }

    public void OnClickLanguage()
    {
        var languages = Languages();
        var at = languages.ToList().IndexOf(GamePrefs.Language.Get());
        GamePrefs.Language.Set(languages[(at + 1) % languages.Count]);
        ShowValues();
        ShowTheme();
    }

    /// <summary>Asks twice; the third tap erases the progress, stars, daily puzzles and statistics.</summary>
    public void OnClickReset()
    {
        if (_resetStep < ResetLabels.Length - 1)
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
        if (reducedMotionRound is not null)
        {
            StartRoutine(SwitchRoutine(reducedMotionRound, !GamePrefs.ReducedMotion.Get()));
        }
    }

    /// <summary>The next theme of the list, in use at once: the board behind the menu shows it.</summary>
    public void OnClickTheme()
    {
        var book = ThemeBook.Of(Engine);
        var themes = book.Themes;
        var at = themes.ToList().FindIndex(t => t.Id == book.Current.Id);
        book.Choose(themes[(at + 1) % themes.Count].Id);
        ShowTheme();
        RefreshInstant();
    }

    private void ShowTheme()
    {
        if (themeButton is not null)
        {
            themeButton.Label = ThemeBook.Of(Engine).Current.Name(GamePrefs.Language.Get());
        }
    }

    public void OnClickHaptic()
    {
        GamePrefs.Haptics.Set(!GamePrefs.Haptics.Get());
        RefreshVisualHaptics();
    }

    public void RefreshVisualHaptics()
    {
        if (hapticsRound is not null)
        {
            StartRoutine(SwitchRoutine(hapticsRound, !GamePrefs.Haptics.Get()));
        }
    }

    public void OnClickSound()
    {
        AudioManager.IsSoundEnable = !AudioManager.IsSoundEnable;
        RefreshVisualSound();
    }

    public void RefreshVisualSound()
    {
        if (soundRound is not null)
        {
            StartRoutine(SwitchRoutine(soundRound, !AudioManager.IsSoundEnable));
        }
    }

    public void OnClickHighContrast()
    {
        HighContrast.Enabled = !HighContrast.Enabled;
        RefreshVisualHighContrast();
    }

    public void RefreshVisualHighContrast()
    {
        if (highContrastRound is not null)
        {
            StartRoutine(SwitchRoutine(highContrastRound, !HighContrast.Enabled));
        }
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
        knob.Color = left ? deactivatedColor : activatedColor;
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
