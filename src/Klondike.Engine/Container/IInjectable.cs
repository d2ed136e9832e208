namespace Klondike.Engine.Container;

/// <summary>An object built outside the container that takes its collaborators from it.</summary>
public interface IInjectable
{
    void Inject(IServiceProvider provider);
}
