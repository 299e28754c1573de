/*
 * Keeps a list of consent ids and their granted flags in one JSON file, which Write replaces whole
 * and Read turns back into records. Read gives null both when there is no file and when its
 * content is unusable, so callers need only one check for an absent decision.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// The player's consent decision as a small JSON file in the data folder, written atomically. A file
/// that cannot be read is moved aside and logged, and counts as no decision: the player is asked again
/// rather than assumed to have agreed.
/// </summary>
public sealed class ConsentDecisionStore(string path, Log log)
{
    public const string FileName = "consent.json";

    public string Path { get; } = path;

    /// <summary>
    /// An empty "consents" array gives an empty list, not null, so it still counts as a decision.
    /// </summary>
    public IReadOnlyList<ServiceConsent>? Read()
    {
        // Checked first so that a player who has not decided yet causes no error entry and no
        // attempt to move a file.
        if (OutsideFile.KindOf(Path, followLinks: false) == FileKind.Missing)
        {
            return null;
        }

        try
        {
            var root = JsonNode.Parse(OutsideFile.ReadAllText(Path, OutsideFile.SmallDocumentBytes))?.AsObject() ?? throw new JsonException("empty document");
            var list = new List<ServiceConsent>();
            foreach (var item in root["consents"]?.AsArray() ?? throw new JsonException("no \"consents\" list"))
            {
                // One incomplete entry rejects the whole file, so a partly read decision is never
                // returned.
                var id = item?["templateId"]?.GetValue<string>() ?? throw new JsonException("a consent without \"templateId\"");
                var granted = item["granted"]?.GetValue<bool>() ?? throw new JsonException($"consent '{id}' without \"granted\"");
                list.Add(new ServiceConsent(id, granted));
            }

            return list;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            // Valid JSON of the wrong shape lands here too, since AsObject, AsArray and GetValue
            // throw InvalidOperationException. If the move fails as well, that is only noted in
            // the log entry and the result is still null.
            string where;
            try
            {
                where = AtomicFile.MoveAside(Path, "corrupt");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                where = $"(could not be moved: {moveError.Message})";
            }

            log.Error($"consent decision {Path} unreadable ({e.Message}); kept as {where}, asking again");
            return null;
        }
    }

    public void Write(IReadOnlyList<ServiceConsent> consents, DateTimeOffset decidedAt)
    {
        var list = new JsonArray();
        foreach (var c in consents)
        {
            // These names must match the ones Read looks up. The cast selects the plain JsonNode
            // overload of Add over the generic one, which may need reflection.
            list.Add((JsonNode)new JsonObject { ["templateId"] = c.TemplateId, ["granted"] = c.Status });
        }

        // Read ignores "version" and "decidedAt"; only "consents" comes back.
        var root = new JsonObject { ["version"] = 1, ["decidedAt"] = decidedAt.UtcDateTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture), ["consents"] = list };
        AtomicFile.WriteAllText(Path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
