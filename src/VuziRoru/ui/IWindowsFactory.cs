namespace VuziRoru.Ui;

/// <summary>Creates every window of a game.</summary>
public interface IWindowsFactory
{
    /// <summary>The windows in the order of initialisation, hiding and lookup.</summary>
    List<IWindow> CreateAllWindows();
}
