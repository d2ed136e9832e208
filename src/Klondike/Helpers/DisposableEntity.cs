using R3;

namespace Klondike.Helpers;

/// <summary>Base of the models: owns every subscription the model makes and ends them together.</summary>
public abstract class DisposableEntity : IDisposable
{
    private readonly CompositeDisposable _disposables = new();

    public void AddDisposable(IDisposable disposable) => _disposables.Add(disposable);

    public virtual void Dispose()
    {
        _disposables.Dispose();
        GC.SuppressFinalize(this);
    }
}
