using System.Text.Json.Serialization;

namespace KwixBird.Game;

/// <summary>The JSON of recordings and of their checks' verdicts, written and read without reflection.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(RunRecording))]
[JsonSerializable(typeof(ReplayVerdict))]
public sealed partial class RecordingJson : JsonSerializerContext;
