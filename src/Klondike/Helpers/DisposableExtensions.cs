namespace Klondike.Helpers;

public static class DisposableExtensions
{
    /// <summary>Registers the subscription with the entity and hands it back.</summary>
    public static T AddTo<T>(this T disposable, DisposableEntity entity) where T : IDisposable
    {
        entity.AddDisposable(disposable);
        return disposable;
    }
}
