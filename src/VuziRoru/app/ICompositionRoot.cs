namespace VuziRoru.App;

/// <summary>Builds the application's object graph and starts it.</summary>
public interface ICompositionRoot
{
    void Launch();
}
