namespace Klondike.Ads.Sdk;

/// <summary>Why a load failed.</summary>
public sealed record AdError(string Message);
