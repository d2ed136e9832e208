namespace Klondike.Ads.Sdk;

/// <summary>What the player earned by watching a rewarded advertisement.</summary>
public sealed record Reward(string Type, double Amount);
