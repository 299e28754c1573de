using System.Text.Json.Serialization;

namespace MarbleTubes.Levels.Generation;

/// <summary>Generator settings read and written by code made at build time, so no reflection is needed.</summary>
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, WriteIndented = true,
    IndentSize = 2, NewLine = "\n", DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(GeneratorSettings))]
internal sealed partial class GeneratorSettingsJsonContext : JsonSerializerContext;
