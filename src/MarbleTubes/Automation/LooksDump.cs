/*
 * Writes the look, settings, sound, running effects and play statistics of a running game as JSON
 * properties. Write is the way in: it puts out the theme in use and the list of themes, then hands
 * the same writer to one helper per section. The helpers read their values from the engine's
 * services at the moment of the call and keep nothing between calls. Each closes whatever it
 * opens, so the sections follow one another as siblings in the caller's object.
 */
using System.Text.Json;
using MarbleTubes.Art;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Progress;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Automation;

/// <summary>The dump's theme, settings, running effects and statistics.</summary>
public static class LooksDump
{
    /// <summary>
    /// The caller must already have an object open on the writer, since named properties are
    /// written straight away, and must close it afterwards.
    /// </summary>
    public static void Write(Utf8JsonWriter w, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(engine);
        var book = ThemeBook.Of(engine);
        var theme = book.Current;
        w.WriteString("theme", theme.Id);
        w.WriteStartArray("themes");
        foreach (var t in book.Themes)
        {
            w.WriteStartObject();
            w.WriteString("id", t.Id);
            w.WriteString("name", t.Name(GameText.Of(engine).Language));
            // A theme meets the figures when the book holds no warning under its id.
            w.WriteBoolean("meetsFigures", !book.Warnings.ContainsKey(t.Id));
            w.WriteEndObject();
        }

        w.WriteEndArray();
        WriteSettings(w, engine, theme);
        WriteAudio(w, engine);
        WriteEffects(w, engine);
        WriteStats(w, engine);
    }

    private static void WriteSettings(Utf8JsonWriter w, GameEngine engine, Theme theme)
    {
        var p = engine.Prefs;
        // Both local readers take name and default from the same key, so no default is repeated
        // here that could drift from the game's.
        bool On(PrefKey<bool> key) => PrefManager.GetBool(p, key.Name, key.Default);
        int Number(PrefKey<int> key) => p.GetInt(key.Name, key.Default);
        w.WriteStartObject("settings");
        w.WriteBoolean("sound", On(GamePrefs.IsSoundEnable));
        w.WriteNumber("soundVolume", Number(GamePrefs.SoundVolume));
        w.WriteBoolean("music", On(GamePrefs.Music));
        w.WriteNumber("musicVolume", Number(GamePrefs.MusicVolume));
        w.WriteBoolean("reducedMotion", On(GamePrefs.ReducedMotion));
        // True when either the player's preference or the theme asks for symbols, so it can be
        // true with the preference off.
        w.WriteBoolean("symbols", On(GamePrefs.BallSymbols) || theme.Symbols);
        w.WriteString("theme", theme.Id);
        w.WriteString("language", p.GetString(GamePrefs.Language.Name, GamePrefs.Language.Default));
        w.WriteBoolean("tubeNumbers", On(GamePrefs.TubeNumbers));
        w.WriteEndObject();
    }

    /// <summary>What the music is doing: its volume now (0 while silent), how often it swelled in from silence, and the focus it follows.</summary>
    private static void WriteAudio(Utf8JsonWriter w, GameEngine engine)
    {
        var music = MusicPlayer.In(engine);
        w.WriteStartObject("audio");
        w.WriteStartObject("music");
        // Tested on the unrounded volume: at 0.00003 this is true while the volume below is
        // written as 0.
        w.WriteBoolean("playing", music is { Volume: > 0 });
        w.WriteNumber("volume", MathF.Round(music?.Volume ?? 0, 4));
        w.WriteNumber("starts", music?.Starts ?? 0);
        // With no music player the section is still written in full: not playing, volume 0, no
        // starts, and focused true.
        w.WriteBoolean("focused", music?.Focused ?? true);
        // The name comes from the engine's looping channel, not from the player; without a clip
        // the writer puts out null.
        w.WriteString("clip", engine.Audio.Looping.Clip?.Name);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>The motion effects alive now, by name: the win's confetti, a tube's shake, a ball's wobble.</summary>
    private static void WriteEffects(Utf8JsonWriter w, GameEngine engine)
    {
        w.WriteStartArray("effects");
        var confetti = new List<ConfettiBurst>();
        engine.FindObjectsOfType(confetti);
        // One entry per burst, so two bursts give "confetti" twice and a reader can count them.
        for (var i = 0; i < confetti.Count; i++)
        {
            w.WriteStringValue("confetti");
        }

        // The static instance can outlive its game object, so a destroyed board is skipped and
        // only confetti can be listed.
        if (LevelManager.Instance is { GameObject.IsDestroyed: false } lm)
        {
            foreach (var h in lm.Holders)
            {
                if (h.IsShaking)
                {
                    w.WriteStringValue("shake");
                }

                foreach (var b in h.Balls)
                {
                    if (b.IsWobbling)
                    {
                        w.WriteStringValue("wobble");
                    }
                }
            }
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Each mode's name serves both as the JSON property and as the key its figures are looked up
    /// by. The daily entry has the same figures plus the two streaks.
    /// </summary>
    private static void WriteStats(Utf8JsonWriter w, GameEngine engine)
    {
        var stats = Statistics.Of(engine);
        w.WriteStartObject("stats");
        foreach (var mode in ResourceManager.ModesIn(engine).Modes)
        {
            w.WriteStartObject(mode.ToString());
            WriteFigures(w, stats, mode.ToString());
            w.WriteEndObject();
        }

        w.WriteStartObject(Statistics.DailyName);
        WriteFigures(w, stats, Statistics.DailyName);
        w.WriteNumber("streak", stats.CurrentStreak);
        w.WriteNumber("bestStreak", stats.BestStreak);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteFigures(Utf8JsonWriter w, Statistics stats, string mode)
    {
        foreach (var figure in Statistics.Figures)
        {
            // Only the JSON name is camel-cased, so a figure called "BestTime" would appear as
            // "bestTime"; the lookup needs the unchanged name.
            w.WriteNumber(JsonNamingPolicy.CamelCase.ConvertName(figure), stats.Get(mode, figure));
        }
    }
}
