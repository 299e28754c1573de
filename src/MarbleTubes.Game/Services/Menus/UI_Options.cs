using System.Collections;
using System.Numerics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Time;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Looks;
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
    public Color activatedColor = UiPalette.SwitchOn;
    public Color deactivatedColor = UiPalette.SwitchOff;

    public override void OpenMenu()
    {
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
        ShowTheme();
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
