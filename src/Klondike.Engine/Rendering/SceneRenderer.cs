namespace Klondike.Engine.Rendering;

/// <summary>Walks the scene and the kept objects and turns what shows into a draw list.</summary>
public sealed class SceneRenderer
{
    private readonly DrawList _list = new();

    public DrawList Build()
    {
        _list.Clear();
        return _list;
    }
}
