using System.Reflection;

namespace Rallix.Demos;

/// <summary>Every <see cref="IDemo"/> in this program, found by reflection so demos need no registration.</summary>
public static class DemoCatalog
{
    public static IReadOnlyList<IDemo> All { get; } = Assembly.GetExecutingAssembly().GetTypes()
        .Where(t => typeof(IDemo).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IDemo)Activator.CreateInstance(t)!)
        .OrderBy(d => d.Name, StringComparer.Ordinal)
        .ToList();

    public static IDemo? Find(string name) => All.FirstOrDefault(d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase));
}
