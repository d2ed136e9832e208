using System.Reflection;

namespace Klondike.Tests.Support;

/// <summary>Reads and replaces the scene references a builder hands a view, by the names the view keeps them under.</summary>
internal static class ViewReferences
{
    public static T Ref<T>(this object view, string name) => (T)Field(view, name).GetValue(view)!;

    public static void Replace(this object view, string name, object? value) => Field(view, name).SetValue(view, value);

    private static FieldInfo Field(object view, string name) =>
        view.GetType().GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new ArgumentException($"{view.GetType().Name} keeps no field {name}.", nameof(name));
}
