using System.Text.Json;

namespace MarbleTubes.Engine;

/// <summary>
/// Reads plain records from JSON: public fields and properties by their exact names, lists as arrays.
/// A document that does not fit is a <see cref="FormatException"/> carrying the reader's message.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
    };

    public static T Read<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new FormatException("the document is null");
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }
}
