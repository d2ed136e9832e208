using Klondike.Engine.Logging;

namespace Klondike.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<Action> _afterFirstSceneLoad = [];

    /// <summary>True once the first scene of this run has woken.</summary>
    public bool FirstSceneLoaded { get; private set; }

    /// <summary>Runs the action once, right after the first scene of this run has woken; at once when it already has.</summary>
    public void AfterFirstSceneLoad(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (FirstSceneLoaded) RunAfterLoad(action);
        else _afterFirstSceneLoad.Add(action);
    }

    internal void OnSceneWoke()
    {
        if (FirstSceneLoaded) return;
        FirstSceneLoaded = true;
        for (var i = 0; i < _afterFirstSceneLoad.Count; i++) RunAfterLoad(_afterFirstSceneLoad[i]);
        _afterFirstSceneLoad.Clear();
    }

    private static void RunAfterLoad(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error("Code run after the first scene load failed: " + e);
        }
    }
}
