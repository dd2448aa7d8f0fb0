using System.Text.Json.Serialization;

namespace KwixBird.Desktop.Hosting;

/// <summary>
/// The one line of JSON a headless run or check prints, written without reflection: a summary holds figures,
/// flags, texts and tables of counts; a value of any other kind is refused with an error naming its type.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(SortedDictionary<string, int>))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
internal sealed partial class SummaryJson : JsonSerializerContext;
