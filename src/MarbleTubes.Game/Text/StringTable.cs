using System.Text.Json;
using MarbleTubes.Engine.Storage;

namespace MarbleTubes.Game.Text;

/// <summary>
/// One language's texts, read from <c>content/strings/&lt;code&gt;.json</c>: a JSON object of keys to
/// texts, where an object nests keys ("menu": {"exit": …} is <c>menu.exit</c>) and an array numbers
/// them from 0 (the month names).
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _texts;

    private StringTable(string code, Dictionary<string, string> texts)
    {
        Code = code;
        _texts = texts;
    }

    public string Code { get; }

    public IReadOnlyDictionary<string, string> Texts => _texts;

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    /// <summary>Reads a table; a file that is no JSON object of texts is an <see cref="InvalidDataException"/> naming it and the key.</summary>
    public static StringTable Load(ContentLibrary content, string code)
    {
        ArgumentNullException.ThrowIfNull(content);
        var doc = content.LoadText(PathOf(code));
        return Parse(code, doc.Text, doc.Name);
    }

    public static StringTable Parse(string code, string json, string name)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{name}: not a JSON object of texts");
            }

            Flatten(doc.RootElement, "", texts, name);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{name}: not JSON: {e.Message}", e);
        }

        return new StringTable(code, texts);
    }

    public static string PathOf(string code) => Path.Combine(GameText.Folder, code + ".json");

    private static void Flatten(JsonElement e, string prefix, Dictionary<string, string> into, string name)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    Flatten(p.Value, prefix.Length == 0 ? p.Name : prefix + "." + p.Name, into, name);
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    Flatten(item, prefix + "." + i++, into, name);
                }

                break;
            case JsonValueKind.String:
                into[prefix] = e.GetString()!;
                break;
            default:
                throw new InvalidDataException($"{name}: key '{prefix}' is {e.ValueKind}, not a text");
        }
    }
}
