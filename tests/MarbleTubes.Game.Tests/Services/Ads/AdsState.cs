using System.Text.Json;
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Services.Ads;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>The "ads" and "partner" parts of the state dump, read the way a tool reads them.</summary>
public static class AdsState
{
    public static JsonObject Read(GameEngine engine)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            AdsDump.Write(w, engine);
            w.WriteEndObject();
        }

        return JsonNode.Parse(stream.ToArray())!.AsObject();
    }
}
