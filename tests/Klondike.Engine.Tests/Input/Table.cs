/*
 * Sets up a fresh runtime with a camera, a raycaster and a pointer that tests drive by hand.
 * Pointer methods first set the pointer's state and then run a frame, since the event system
 * reacts when a frame runs. Recorders made by Card write into the one Events list.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Physics;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;

namespace Klondike.Engine.Tests.Input;

/// <summary>A camera over a table of colliders, with a scripted pointer: a world unit is 72 pixels at 1280 x 720.</summary>
internal sealed class Table
{
    public const float PixelsPerUnit = 72f;

    public Table()
    {
        // The reset comes first because the objects and EventSystem.Current below are reached
        // without naming a runtime.
        Runtime = Runtime.Reset();
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        Raycaster = cameraObject.AddComponent<Physics2DRaycaster>();
        Pointer = new SyntheticPointer();
        EventSystem.Current.PointerSource = Pointer;
        Runtime.Scene.Wake();
    }

    public Runtime Runtime { get; }
    public Camera Camera { get; }
    public Physics2DRaycaster Raycaster { get; }
    public SyntheticPointer Pointer { get; }
    public List<string> Events { get; } = [];

    public static Sprite Sprite { get; } = new(new Texture("white", 1, 1));

    /// <summary>An object with a collider and a recorder; its picture is a child renderer at the given sorting order.</summary>
    public Recorder Card(string name, float x, float y, int order, float z = 0f)
    {
        var obj = new GameObject(name);
        obj.Transform.LocalPosition = new Vector3(x, y, z);
        // The collider covers 72 by 100.8 pixels around the object's position.
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1.4f);
        var face = new GameObject(name + "/face", parent: obj.Transform);
        var renderer = face.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite;
        renderer.SortingOrder = order;
        return obj.AddComponent(new Recorder(Events));
    }

    /// <summary>
    /// World (0, 0) is the middle of the screen and y grows upwards: (1, 1) gives (712, 432).
    /// </summary>
    public static Vector2 Screen(float x, float y) => new(640f + x * PixelsPerUnit, 360f + y * PixelsPerUnit);

    public void Frame(float seconds = 1f / 60f) => Runtime.Frame(seconds);

    public void PressAt(Vector2 screen)
    {
        Pointer.MoveTo(screen).Press();
        Frame();
    }

    public void MoveTo(Vector2 screen)
    {
        Pointer.MoveTo(screen);
        Frame();
    }

    public void ReleaseAt(Vector2 screen)
    {
        Pointer.MoveTo(screen).Release();
        Frame();
    }

    public void Tap(Vector2 screen, float gap = 0.05f)
    {
        PressAt(screen);
        Pointer.Release();
        // The gap is the length of the release frame, so the next tap's press comes a sixtieth of
        // a second plus the gap after this one.
        Frame(gap);
    }
}
