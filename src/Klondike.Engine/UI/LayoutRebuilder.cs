/*
 * Walks a hierarchy depth first from the given root and runs a transform's enabled layout groups
 * before descending, so an inner group starts from what the outer one has already set.
 */
using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>Lays out the layout groups of a hierarchy at once, parents before children.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(Transform? root)
    {
        if (root is null || root.IsDestroyed) return;
        var obj = root.GameObject;
        if (!obj.ActiveInHierarchy) return;
        Rebuild(root);
    }

    private static void Rebuild(Transform t)
    {
        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is HorizontalOrVerticalLayoutGroup { IsActiveAndEnabled: true } group) group.SetLayout();
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            // ActiveSelf is enough here: the root passed ActiveInHierarchy and the walk enters
            // active children only, so the ancestors are known to be active.
            if (child.GameObject.ActiveSelf) Rebuild(child);
        }
    }
}
