/*
 * Adds three properties, one after another, to a JSON object the caller has already started, which
 * StateDump.Write does before calling in. For each property a lookup finds the panel in the
 * engine, and only a panel that is showing is read. Otherwise the key is still written, as null,
 * so a reader can rely on its presence. Nothing is kept between calls, and the writer is left at
 * the same depth it came in at.
 */
using System.Globalization;
using System.Text.Json;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Screens.Making;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Automation;

/// <summary>
/// The dump's keys for the boards players make: <c>editor</c> while the board editor is open (its
/// tubes, each colour's count, the solver's verdict), <c>myPuzzles</c> while My puzzles is shown, and
/// <c>playCode</c> while the code field is (its text and message); null otherwise.
/// </summary>
public static class MakingDump
{
    public static void Write(Utf8JsonWriter w, GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(engine);
        if (Open<EditorPanel>(engine) is { } editor)
        {
            var draft = editor.Draft;
            w.WriteStartObject("editor");
            w.WriteNumber("capacity", draft.Capacity);
            w.WriteNumber("colour", editor.Colour);
            w.WriteStartArray("tubes");
            // An empty tube still writes its own empty array, so a position in "tubes" stays the
            // tube's index in the draft.
            for (var t = 0; t < draft.TubeCount; t++)
            {
                w.WriteStartArray();
                foreach (var ball in draft.Tube(t))
                {
                    w.WriteNumberValue(ball);
                }

                w.WriteEndArray();
            }

            w.WriteEndArray();
            w.WriteStartObject("counts");
            // The index in counts is the colour id, and colours without a ball are left out.
            // Counts of 0, 4, 0, 3 become {"1": 4, "3": 3}.
            var counts = draft.Counts;
            for (var id = 0; id < counts.Length; id++)
            {
                if (counts[id] > 0)
                {
                    w.WriteNumber(id.ToString(CultureInfo.InvariantCulture), counts[id]);
                }
            }

            w.WriteEndObject();
            w.WriteString("verdict", editor.VerdictState);
            // A missing verdict and an unsolvable one both give null here; "verdict" and "text"
            // are what can tell them apart.
            if (editor.Verdict is { IsSolvable: true } v)
            {
                w.WriteNumber("moves", v.Moves);
            }
            else
            {
                w.WriteNull("moves");
            }

            w.WriteString("text", editor.VerdictText);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("editor");
        }

        if (Open<MyPuzzlesPanel>(engine) is { } list)
        {
            w.WriteStartArray("myPuzzles");
            foreach (var p in list.Puzzles)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                // The invariant culture keeps the Gregorian calendar and plain digits, whatever
                // the player's system uses.
                w.WriteString("date", p.Saved.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                w.WriteNumber("par", p.Par);
                w.WriteNumber("best", MyPuzzlesPanel.Best(p));
                w.WriteString("code", p.Code);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        }
        else
        {
            w.WriteNull("myPuzzles");
        }

        if (Open<PlayCodePanel>(engine) is { } field)
        {
            w.WriteStartObject("playCode");
            w.WriteString("text", field.Entry);
            w.WriteString("message", field.Message);
            w.WriteBoolean("proving", field.Proving);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("playCode");
        }
    }

    /// <summary>
    /// The property pattern fails on null as well as on a hidden panel, so callers get null in both
    /// cases and need one test only.
    /// </summary>
    private static T? Open<T>(GameEngine engine)
        where T : ShowHidable => engine.FindObjectOfType<T>() is { Showing: true } panel ? panel : null;
}
