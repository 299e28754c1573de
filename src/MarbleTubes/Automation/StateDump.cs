/*
 * Builds an indented JSON text from the running game and returns it with a closing newline;
 * GameApp hands Write to the script runner as its dump function. Write opens the root object, lets
 * one section writer after another add its keys to the same writer, then closes the object. Each
 * section must leave the writer at the depth where it found it. Some sections read through the
 * engine passed in, while the level, pop-up, tile and tutorial sections start from static
 * instances, so the engine passed should be the one those belong to. Small helpers at the end fix
 * the layout and rounding of points, boxes and colours.
 */
using System.Numerics;
using System.Text.Json;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Physics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Ads;
using MarbleTubes.Game.Text;
using MarbleTubes.Levels.Codes;
using MarbleTubes.Scenes;
namespace MarbleTubes.Automation;

/// <summary>
/// Writes what is on screen as one JSON object for tests and tools. The keys are a contract: later
/// additions add keys, never rename these.
/// </summary>
public static class StateDump
{
    /// <summary>
    /// Only indentation is set, so the writer's own validation stays on: a property written outside
    /// an object, or an unbalanced end, throws instead of giving broken JSON.
    /// </summary>
    private static readonly JsonWriterOptions Options = new() { Indented = true };

    public static string Write(GameEngine engine)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed, and thereby flushed, before the
        // stream is read below. Reading inside this block could return a cut-off text.
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", engine.Time.FrameCount);
            w.WriteString("scene", engine.Scenes.ActiveSceneName);
            w.WriteString("language", GameText.Of(engine).Language);
            w.WriteNumber("timeScale", engine.Time.TimeScale);
            w.WriteBoolean("sound", AudioManager.IsSoundEnabledIn(engine.Prefs));
            w.WriteString("flow", GameFlow.Of(engine).State.ToString());
            w.WriteStartObject("drawing");
            w.WriteNumber("drawn", engine.FramesDrawn);
            w.WriteNumber("rested", engine.FramesRested);
            w.WriteEndObject();
            w.WriteStartObject("progress");
            foreach (var mode in ResourceManager.ModesIn(engine).Modes)
            {
                // A mode the resource manager holds reports its live value. For any other mode the
                // number comes from the saved preference, or 0 when none was saved.
                w.WriteNumber(mode.ToString(), ResourceManager.HasMode(mode) ? ResourceManager.GetCompletedLevel(mode) : engine.Prefs.GetInt(ResourceManager.ProgressKey(mode), 0));
            }

            w.WriteEndObject();
            WriteLevel(w, engine);
            CoachDump.WriteReview(w, engine);
            WritePanels(w, engine);
            WriteButtons(w, engine);
            WritePopUp(w);
            // With no toast object the value is a null string, which the writer turns into JSON
            // null, so the key is there either way.
            w.WriteString("toast", ToastMessage.In(engine)?.Showing);
            WriteTiles(w);
            WriteTutorial(w);
            WriteDaily(w, engine);
            MakingDump.Write(w, engine);
            WriteLooks(w, engine);
            LooksDump.Write(w, engine);
            ServicesDump.Write(w, engine);
            AdsDump.Write(w, engine);
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void WriteLevel(Utf8JsonWriter w, GameEngine engine)
    {
        var lm = LevelManager.Instance;
        // The instance is static, so its being set does not prove a level is on screen: its object
        // must still be alive and the active scene must be Main. Otherwise "level" is null and
        // none of its inner keys appear.
        if (lm is null || lm.GameObject.IsDestroyed || engine.Scenes.ActiveSceneName != "Main")
        {
            w.WriteNull("level");
            return;
        }

        var cam = engine.MainCamera;
        w.WriteStartObject("level");
        w.WriteString("mode", lm.Source.Name);
        w.WriteNumber("no", lm.Level.No);
        w.WriteString("state", lm.CurrentState.ToString());
        w.WriteNumber("undo", lm.UndoCount);
        w.WriteNumber("moves", lm.Moves);
        NumberOrNull(w, "par", lm.Par);
        NumberOrNull(w, "stars", lm.Stars);
        w.WriteBoolean("extraTube", lm.HasExtraTube);
        // A board is encoded only when it has at least one tube; an empty one gets null.
        if (lm.Level.Board.TubeCount > 0)
        {
            w.WriteString("code", BoardCode.Encode(lm.Level.Board));
        }
        else
        {
            w.WriteNull("code");
        }
        CoachDump.WriteStanding(w, lm);
        // Present for the daily puzzle only. For other sources the key is absent rather than null.
        if (lm.Source is DailySource daily)
        {
            w.WriteString("date", DailyPuzzle.Key(daily.Day));
        }

        // Index of the first tube marked pending, or -1 when none is. If only the third tube is
        // pending, the result is 2.
        var pending = -1;
        for (var i = 0; i < lm.Holders.Count; i++)
        {
            if (lm.Holders[i].IsPending)
            {
                pending = i;
                break;
            }
        }

        w.WriteNumber("pending", pending);
        w.WriteNumber("cursor", lm.Cursor);
        w.WriteNumber("hover", lm.Hovered);
        w.WriteBoolean("numbers", lm.TubeNumbers);
        w.WriteStartArray("tubes");
        foreach (var h in lm.Holders)
        {
            w.WriteStartObject();
            w.WriteStartArray("ids");
            foreach (var b in h.Balls)
            {
                w.WriteNumberValue(b.GroupId);
            }

            w.WriteEndArray();
            w.WriteNumber("capacity", h._maxBalls);
            w.WriteBoolean("done", h.IsDone);
            var p = h.Transform.Position;
            Point(w, "world", new Vector2(p.X, p.Y));
            // Without a camera or a collider, "screen" and "rect" are left out of this tube, while
            // "world" is written regardless.
            if (cam is not null && h.GetComponent<Collider2D>() is { } hit)
            {
                // The collider's offset is relative to the tube, so it goes through the tube's
                // transform into world space before the camera can project it.
                var centre = h.Transform.TransformPoint(new Vector3(hit.Offset, 0));
                Point(w, "screen", cam.WorldToScreenPoint(centre));
                Box(w, "rect", HitRect(h, hit, cam));
            }

            // Positions follow the order of h.Balls, as "ids" does above and "ballScreen" does
            // below, so entry n describes the same ball in all three.
            w.WriteStartArray("ballWorld");
            foreach (var b in h.Balls)
            {
                var bp = b.Transform.Position;
                w.WriteStartArray();
                w.WriteNumberValue(Math.Round(bp.X, 4));
                w.WriteNumberValue(Math.Round(bp.Y, 4));
                w.WriteEndArray();
            }

            w.WriteEndArray();
            // Pixel positions need a camera; without one the key is absent, not an empty array.
            if (cam is not null)
            {
                w.WriteStartArray("ballScreen");
                foreach (var b in h.Balls)
                {
                    var sp = cam.WorldToScreenPoint(b.Transform.Position);
                    w.WriteStartArray();
                    w.WriteNumberValue(Math.Round(sp.X, 2));
                    w.WriteNumberValue(Math.Round(sp.Y, 2));
                    w.WriteEndArray();
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WritePanels(Utf8JsonWriter w, GameEngine engine)
    {
        w.WriteStartArray("panels");
        foreach (var p in ShowHidable.Panels(engine))
        {
            w.WriteStartObject();
            w.WriteString("name", p.PanelName);
            w.WriteString("state", p.CurrentShowState.ToString());
            w.WriteBoolean("showing", p.Showing);

            // Where its card lies on screen, to hold it clear of the board: null for a panel without one.
            if (p.Transform.Find("Card")?.GameObject.GetComponent<UiImage>() is { } card)
            {
                Box(w, "rect", card.ScreenRect);
            }
            else
            {
                w.WriteNull("rect");
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    private static void WritePopUp(Utf8JsonWriter w)
    {
        // The pattern covers both a panel that does not exist and one that is hidden; either gives
        // null.
        if (SharedUIManager.PopUpPanel is { Showing: true } popUp)
        {
            w.WriteStartObject("popup");
            w.WriteString("title", popUp.MViewModel.Title);
            w.WriteString("message", popUp.MViewModel.Message);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("popup");
        }
    }

    private static void WriteTiles(Utf8JsonWriter w)
    {
        w.WriteStartArray("tiles");
        // When the level grid is missing or hidden the array stays empty, so "tiles" is an array
        // in every dump.
        if (MarbleTubes.Game.Screens.Menu.UIManager.Instance?.LevelsPanel is { Showing: true } grid)
        {
            // Every level of the mode, also those scrolled out of view that have no tile now.
            for (var i = 0; i < grid.LevelCount; i++)
            {
                var vm = grid.ModelAt(i);
                w.WriteStartObject();
                w.WriteNumber("number", vm.Level.No);
                w.WriteBoolean("locked", vm.Locked);
                w.WriteBoolean("completed", vm.Completed);
                w.WriteNumber("stars", vm.Stars);
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();
    }

    private static void WriteDaily(Utf8JsonWriter w, GameEngine engine)
    {
        // The day is taken once, so the date, the solved flag and the streak all speak of the same
        // day.
        var today = DailyPuzzle.TodayIn(engine);
        w.WriteStartObject("daily");
        w.WriteString("date", DailyPuzzle.Key(today));
        w.WriteBoolean("solved", DailyPuzzle.IsSolved(today));
        w.WriteNumber("streak", DailyPuzzle.StreakOn(today));
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the key in both cases, so a reader can tell a real 0 from a value that does not
    /// exist.
    /// </summary>
    private static void NumberOrNull(Utf8JsonWriter w, string name, int? value)
    {
        if (value is { } v)
        {
            w.WriteNumber(name, v);
        }
        else
        {
            w.WriteNull(name);
        }
    }

    private static void WriteTutorial(Utf8JsonWriter w)
    {
        // The step is written only in the Tutorial state. A null at any link of this chain, from
        // the instance down to the step, fails the pattern and gives null instead of an exception.
        if (LevelManager.Instance is { CurrentState: LevelManager.State.Tutorial, _tutorial: { CurrentStep: { } step } })
        {
            w.WriteNumber("tutorial", step);
        }
        else
        {
            w.WriteNull("tutorial");
        }
    }

    private static void WriteButtons(Utf8JsonWriter w, GameEngine engine)
    {
        var buttons = new List<UiButton>();
        // Fills the list passed in; the "buttons" array keeps the order in which the buttons were
        // collected.
        engine.Ui.CollectButtons(buttons);
        w.WriteStartArray("buttons");
        foreach (var b in buttons)
        {
            var r = b.ScreenRect;
            w.WriteStartObject();
            w.WriteString("name", b.Name);
            w.WriteString("label", b.Label);
            // Same order and rounding as Box: left, top, width, height, to two decimals.
            w.WriteStartArray("rect");
            w.WriteNumberValue(Math.Round(r.X, 2));
            w.WriteNumberValue(Math.Round(r.Y, 2));
            w.WriteNumberValue(Math.Round(r.Width, 2));
            w.WriteNumberValue(Math.Round(r.Height, 2));
            w.WriteEndArray();
            var extent = ButtonLooks.LabelExtent(b);
            w.WriteStartArray("labelSize");
            w.WriteNumberValue(Math.Round(extent.X, 2));
            w.WriteNumberValue(Math.Round(extent.Y, 2));
            w.WriteEndArray();
            w.WriteBoolean("interactable", b.Interactable);
            var looks = ButtonLooks.Of(engine, b);
            w.WriteString("labelColour", Hex(looks.Label));
            w.WriteString("fillColour", Hex(looks.Fill));
            w.WriteNumber("fontSize", Math.Round(looks.FontSize, 2));
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    /// <summary>The window, the ball colours by id, the background and how large a marble is drawn now.</summary>
    private static void WriteLooks(Utf8JsonWriter w, GameEngine engine)
    {
        w.WriteStartArray("viewport");
        w.WriteNumberValue(engine.Screen.Width);
        w.WriteNumberValue(engine.Screen.Height);
        w.WriteEndArray();
        var theme = ThemeBook.Of(engine).Current;
        w.WriteStartArray("palette");
        // The position in "palette" is the ball's colour id, so the theme's order has to be kept.
        foreach (var c in theme.Balls)
        {
            w.WriteStringValue(Hex(c));
        }

        w.WriteEndArray();
        w.WriteStartArray("background");
        w.WriteStringValue(Hex(theme.Top));
        w.WriteStringValue(Hex(theme.Bottom));
        w.WriteEndArray();
        // The radius is in world units, so it is multiplied by the camera's pixels per unit: 0.4
        // units at 50 pixels per unit would be written as 20. Without a living level, a camera or
        // at least one tube there is no marble to measure, and the value is null.
        if (LevelManager.Instance is { GameObject.IsDestroyed: false } lm && engine.MainCamera is { } cam && lm.Holders.Count > 0)
        {
            w.WriteNumber("ballRadius", Math.Round(GameContent.DrawnBallRadius * cam.PixelsPerUnit, 2));
        }
        else
        {
            w.WriteNull("ballRadius");
        }
    }

    /// <summary>A tube's hit area in viewport pixels (origin top-left), where a tap selects it.</summary>
    private static Rect HitRect(Holder h, Collider2D hit, Camera cam)
    {
        // Only a box collider yields a size here. Any other shape gets a half size of zero, so its
        // rectangle shrinks to a point at the collider's centre.
        var half = hit is BoxCollider2D box ? box.Size / 2 : Vector2.Zero;
        // Two opposite corners are projected, offset minus half and offset plus half, each through
        // the tube's transform first so that its position and scale count.
        var a = cam.WorldToScreenPoint(h.Transform.TransformPoint(new Vector3(hit.Offset - half, 0)));
        var b = cam.WorldToScreenPoint(h.Transform.TransformPoint(new Vector3(hit.Offset + half, 0)));
        // World y grows upwards and screen y downwards, so the first corner can be the lower one
        // on screen. Taking the smaller coordinate and the absolute difference keeps the size
        // positive: corners (100, 400) and (160, 150) give x 100, y 150, width 60, height 250.
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Two upper-case digits per channel, with alpha left out. Red 1, green 0.5, blue 0 gives
    /// #FF8000.
    /// </summary>
    private static string Hex(Color c) => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}");

    /// <summary>
    /// Clamping first keeps the result within 0 to 255, so each channel fits two hex digits; 1.2
    /// becomes 255 and -0.1 becomes 0. Halves round to the even number: 0.5 gives 127.5, then 128.
    /// </summary>
    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Two decimals suit pixel sizes. Rounding happens after the float widens to double, which also
    /// removes float noise.
    /// </summary>
    private static void Box(Utf8JsonWriter w, string name, Rect r)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(r.X, 2));
        w.WriteNumberValue(Math.Round(r.Y, 2));
        w.WriteNumberValue(Math.Round(r.Width, 2));
        w.WriteNumberValue(Math.Round(r.Height, 2));
        w.WriteEndArray();
    }

    /// <summary>
    /// Keeps four decimals because world units are coarse next to pixels; a float 0.1 is written as
    /// 0.1, not 0.10000000149.
    /// </summary>
    private static void Point(Utf8JsonWriter w, string name, Vector2 p)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(p.X, 4));
        w.WriteNumberValue(Math.Round(p.Y, 4));
        w.WriteEndArray();
    }
}
