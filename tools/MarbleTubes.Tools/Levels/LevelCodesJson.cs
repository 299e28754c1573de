using System.Text.Json.Serialization;

namespace MarbleTubes.Tools.Levels;

[JsonSerializable(typeof(int[][]))]
internal sealed partial class LevelCodesJson : JsonSerializerContext;
