using System.Text.Json;
using System.Text.Json.Serialization;

namespace KwixBird.Platform;

/// <summary>The layouts of the engine's stored files, written and read without reflection.</summary>
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(Dictionary<string, SecurePrefsStore.Entry>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
internal sealed partial class StorageJson : JsonSerializerContext
{
    /// <summary>The settings file is written indented, for a person who opens it.</summary>
    public static StorageJson Indented { get; } = new(new JsonSerializerOptions { WriteIndented = true });
}
