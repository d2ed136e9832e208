namespace Klondike.Ads.Sdk;

public enum AdPosition
{
    Top,
    Bottom,
}
