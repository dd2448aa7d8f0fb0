using System.Text.Json.Serialization;

namespace KwixBird.Protocol;

/// <summary>
/// The promoted game of the cross-promotion banner. The game reads this answer member by member with the engine's
/// JSON reader, so the member names are given here as well.
/// </summary>
public sealed record BannerAnswer(
    [property: JsonPropertyName(BannerAnswer.NameMember)] string Name,
    [property: JsonPropertyName(BannerAnswer.IconUrlMember)] string IconUrl,
    [property: JsonPropertyName(BannerAnswer.PackageIdMember)] string PackageId)
{
    public const string NameMember = "name";
    public const string IconUrlMember = "icon_url";
    public const string PackageIdMember = "package_id";
}

/// <summary>A push token was stored.</summary>
public sealed record RegisteredAnswer(bool Registered);
