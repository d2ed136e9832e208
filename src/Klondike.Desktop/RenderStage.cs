using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Desktop;

/// <summary>The runtime's drawing stage: rebuilds the draw list only when something visible changed and keeps it for the next Draw.</summary>
internal sealed class RenderStage : IFrameStage
{
    private readonly SceneRenderer _sceneRenderer = new();

    /// <summary>The list last built; drawn again as it is when the window needs repainting.</summary>
    public DrawList? List { get; private set; }

    /// <summary>True from a rebuild until the host has drawn it.</summary>
    public bool HasPendingDraw { get; set; }

    /// <summary>How many times the list was rebuilt.</summary>
    public long Builds { get; private set; }

    public void Run()
    {
        var runtime = Runtime.Current;
        if (!runtime.NeedsDraw) return;
        List = _sceneRenderer.Build();
        runtime.DrawnVersion = runtime.VisualVersion;
        Builds++;
        HasPendingDraw = true;
    }
}
