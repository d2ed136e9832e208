using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Desktop;

/// <summary>
/// The runtime's drawing stage: rebuilds the draw list only when something visible changed, keeps it for the next
/// Draw, and gathers what changed on screen since the window was last painted.
/// </summary>
internal sealed class RenderStage : IFrameStage
{
    private readonly SceneRenderer _sceneRenderer = new();

    /// <summary>The list last built; drawn again as it is when the window needs repainting.</summary>
    public DrawList? List { get; private set; }

    /// <summary>What to repaint at the next Draw.</summary>
    public DirtyRegion Dirty { get; } = new();

    /// <summary>True from a rebuild that changed the picture, or a request to repaint, until the host has drawn it.</summary>
    public bool HasPendingDraw { get; set; }

    /// <summary>How many times the list was rebuilt.</summary>
    public long Builds { get; private set; }

    public void Run()
    {
        var runtime = Runtime.Current;
        if (!runtime.NeedsDraw) return;
        var list = _sceneRenderer.Build();
        List = list;
        runtime.DrawnVersion = runtime.VisualVersion;
        Builds++;
        if (list.ChangedAll) Dirty.AddAll();
        else Dirty.Add(list.Changes);
        if (!Dirty.IsEmpty) HasPendingDraw = true;
    }

    /// <summary>Has the whole window painted afresh at the next Draw.</summary>
    public void RepaintAll()
    {
        Dirty.AddAll();
        HasPendingDraw = true;
    }
}
