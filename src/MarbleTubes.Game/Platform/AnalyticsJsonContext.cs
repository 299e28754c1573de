using System.Text.Json.Serialization;

namespace MarbleTubes.Game.Platform;

/// <summary>The analytics event line, written without reflection so trimmed and native builds can log events.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext;
