namespace Klondike.Ads.Sdk;

/// <summary>What a load asks for; the game always sends an empty one.</summary>
public sealed class AdRequest
{
}
