namespace Klondike.Engine.UI;

/// <summary>Sizes a layout group asks of a child: minimum, preferred and flexible share, per axis.</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
}
