using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Engine.UI;

/// <summary>What lies under the pointer: a user-interface graphic's object, a collider's object, or nothing.</summary>
public readonly record struct RaycastResult(GameObject? GameObject, bool IsUI, Camera? Camera, Vector3 WorldPosition);
