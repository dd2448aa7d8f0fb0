namespace KwixBird.Protocol;

/// <summary>An app's request for an ad of one of the <see cref="AdKinds"/>.</summary>
public sealed record FillRequest(string AppKey, string Kind);

/// <summary>One house ad; <see cref="AdId"/> is its one-time proof, <see cref="DurationSeconds"/> null except for videos.</summary>
public sealed record AdFill(string AdId, string Kind, string PackageId, string Name, string Pitch, string IconUrl, string StoreUrl, int? DurationSeconds);

/// <summary>Whether an impression or a click was counted now (each counts once).</summary>
public sealed record StepAnswer(bool Counted);

/// <summary>What a finished rewarded video grants.</summary>
public sealed record RewardAnswer(int Amount, string Currency);

/// <summary>Per app, kind and promoted game: ads served, shown, clicked and rewarded.</summary>
public sealed record AdCount(string App, string Kind, string PackageId, long Served, long Impressions, long Clicks, long Rewards);

/// <summary>The ad network's counts.</summary>
public sealed record AdCounts(List<AdCount> Counts);
