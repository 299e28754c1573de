using System.Text.Json;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Screens.InGame;

namespace MarbleTubes.Automation;

/// <summary>The solver's word in the dump: where the board in play stands, and the review of a win.</summary>
internal static class CoachDump
{
    /// <summary><c>level.verdict</c> (winnable, lost, unknown), <c>level.undosToWinnable</c>, <c>level.tubeRescues</c>.</summary>
    public static void WriteStanding(Utf8JsonWriter w, LevelManager lm)
    {
        var standing = lm.Standing;
        w.WriteString("verdict", standing.Verdict.ToString().ToLowerInvariant());
        if (standing.UndosToWinnable is { } undos)
        {
            w.WriteNumber("undosToWinnable", undos);
        }
        else
        {
            w.WriteNull("undosToWinnable");
        }

        if (lm.ExtraTubeRescues is { } rescues)
        {
            w.WriteBoolean("tubeRescues", rescues);
        }
        else
        {
            w.WriteNull("tubeRescues");
        }
    }

    /// <summary>
    /// <c>review</c>: null until a won level's review is known; then <c>bestLength</c>,
    /// <c>firstCostlyMove</c> (<c>move</c> from 1 and <c>cost</c>, null for a win at its best) and
    /// <c>replay</c>, what the board is showing of it (null when nothing).
    /// </summary>
    public static void WriteReview(Utf8JsonWriter w, GameEngine engine)
    {
        if (LevelManager.Instance is not { GameObject.IsDestroyed: false, Review: { } review } || engine.Scenes.ActiveSceneName != "Main")
        {
            w.WriteNull("review");
            return;
        }

        w.WriteStartObject("review");
        w.WriteNumber("bestLength", review.BestLength);
        if (review.FirstCostlyMove is { } move)
        {
            w.WriteStartObject("firstCostlyMove");
            w.WriteNumber("move", move);
            w.WriteNumber("cost", review.Cost);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("firstCostlyMove");
        }

        if (engine.FindObjectOfType<ReplayPanel>() is { Kind: { } kind } replay)
        {
            w.WriteStartObject("replay");
            w.WriteString("kind", kind);
            w.WriteNumber("shown", replay.Shown);
            w.WriteNumber("length", replay.Length);
            w.WriteBoolean("paused", replay.Paused);
            w.WriteBoolean("finished", replay.Finished);
            if (replay.Lit is { } lit)
            {
                w.WriteStartArray("lit");
                w.WriteNumberValue(lit.From);
                w.WriteNumberValue(lit.To);
                w.WriteEndArray();
            }

            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("replay");
        }

        w.WriteEndObject();
    }
}
