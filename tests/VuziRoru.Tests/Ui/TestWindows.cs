using Engine.Scene;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace VuziRoru.Tests.Ui;

/// <summary>A widget that records its enable and disable calls.</summary>
public sealed class TestWidget : Behaviour
{
    public int Disables;
    protected override void OnDisable() => Disables++;
}

public interface ITestWindow : IWindow;

/// <summary>A window over <see cref="TestWidget"/> that writes its initialise and hide calls to a shared log.</summary>
public class TestWindow : BaseWindow<TestWidget>, ITestWindow
{
    readonly string _key;
    readonly List<string> _log;

    public TestWindow(ITemplateProvider provider, string key, List<string> log) : base(provider, key)
    {
        _key = key;
        _log = log;
    }

    public override void Initialize(Transform root)
    {
        _log.Add(_key + ".Initialize");
        base.Initialize(root);
    }

    public override void Hide()
    {
        _log.Add(_key + ".Hide");
        base.Hide();
    }
}

public sealed class OtherWindow(ITemplateProvider provider, string key, List<string> log) : TestWindow(provider, key, log);

/// <summary>A template provider over a dictionary, with a canvas.</summary>
public sealed class DictionaryTemplateProvider : ITemplateProvider
{
    public Dictionary<string, ObjectTemplate> Templates { get; } = [];
    public ObjectTemplate? GetCanvas { get; set; } = new("Canvas", _ => { });
    public ObjectTemplate? GetTemplate(string id) => Templates.GetValueOrDefault(id);

    /// <summary>Registers a window template whose root carries a <see cref="TestWidget"/>.</summary>
    public DictionaryTemplateProvider WithWindow(string key)
    {
        Templates[key] = new ObjectTemplate(key, root => root.AddComponent<TestWidget>());
        return this;
    }
}

public sealed class ListWindowsFactory(params IWindow[] windows) : IWindowsFactory
{
    public int Calls;
    public List<IWindow> CreateAllWindows()
    {
        Calls++;
        return [.. windows];
    }
}
