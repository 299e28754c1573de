using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace MarbleTubes.Engine.Storage;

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

    /// <summary>
    /// Reads by reflection: fine under the JIT, absent from trimmed and native builds. Shipped code
    /// passes the record's build-time type information instead.
    /// </summary>
    [RequiresUnreferencedCode("reads the record's members by reflection; pass a JsonTypeInfo made by a JsonSerializerContext")]
    [RequiresDynamicCode("reads the record's members by reflection; pass a JsonTypeInfo made by a JsonSerializerContext")]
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

    /// <summary>
    /// Reads with type information made at build time (a JsonSerializerContext whose options follow
    /// the rules above: fields included, exact names, comments skipped).
    /// </summary>
    public static T Read<T>(string json, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        try
        {
            return JsonSerializer.Deserialize(json, typeInfo) ?? throw new FormatException("the document is null");
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
    }
}
