using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Tests.Support;

/// <summary>The window's drawing stage without a window: rebuilds and compares the draw list whenever something visible changed.</summary>
internal sealed class BuildingStage : IFrameStage
{
    private readonly SceneRenderer _renderer = new();

    public int Builds { get; private set; }

    public void Run()
    {
        var runtime = Runtime.Current;
        if (!runtime.NeedsDraw) return;
        _renderer.Build();
        runtime.DrawnVersion = runtime.VisualVersion;
        Builds++;
    }
}
