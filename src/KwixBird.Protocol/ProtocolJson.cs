using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace KwixBird.Protocol;

/// <summary>
/// The one JSON configuration of the game server's bodies, for both ends: snake_case members, every member always
/// written, nulls only where a record allows them, every constructor member required, numbers only as numbers.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web,
    PropertyNamingPolicy = JsonKnownNamingPolicy.SnakeCaseLower,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(DeviceSignIn))]
[JsonSerializable(typeof(RefreshRequest))]
[JsonSerializable(typeof(SessionAnswer))]
[JsonSerializable(typeof(ScoreReport))]
[JsonSerializable(typeof(ScoreAnswer))]
[JsonSerializable(typeof(BoardPage))]
[JsonSerializable(typeof(DailyScoreReport))]
[JsonSerializable(typeof(DailyScoreAnswer))]
[JsonSerializable(typeof(DailyPage))]
[JsonSerializable(typeof(RunAnswer))]
[JsonSerializable(typeof(List<OperatorBoardRow>))]
[JsonSerializable(typeof(BanAnswer))]
[JsonSerializable(typeof(PurgeAnswer))]
[JsonSerializable(typeof(Progress))]
[JsonSerializable(typeof(UnlockAnswer))]
[JsonSerializable(typeof(AchievementList))]
[JsonSerializable(typeof(SentEvent))]
[JsonSerializable(typeof(EventBatch))]
[JsonSerializable(typeof(AcceptedAnswer))]
[JsonSerializable(typeof(EventCounts))]
[JsonSerializable(typeof(FillRequest))]
[JsonSerializable(typeof(AdFill))]
[JsonSerializable(typeof(StepAnswer))]
[JsonSerializable(typeof(RewardAnswer))]
[JsonSerializable(typeof(AdCounts))]
[JsonSerializable(typeof(BannerAnswer))]
[JsonSerializable(typeof(RegisteredAnswer))]
public sealed partial class ProtocolJson : JsonSerializerContext;

/// <summary>Reading and writing a body with <see cref="ProtocolJson"/>; a body out of shape is a <see cref="FormatException"/>.</summary>
public static class Bodies
{
    /// <summary>The JSON name of a record member, for the messages that name it.</summary>
    public static string Member(string memberName) => ProtocolJson.Default.Options.PropertyNamingPolicy!.ConvertName(memberName);

    public static string Write<T>(T body, JsonTypeInfo<T> type) => JsonSerializer.Serialize(body, type);

    public static T Read<T>(string json, JsonTypeInfo<T> type)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(json, type) ?? throw new FormatException("the body is null");
        }
        catch (JsonException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
    }
}
