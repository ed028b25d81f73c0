using Engine.Scene;

namespace VuziRoru.Data;

/// <summary>The source of object templates by key, and of the UI canvas template.</summary>
public interface ITemplateProvider
{
    /// <summary>The template of the UI canvas that windows are parented to.</summary>
    ObjectTemplate? GetCanvas { get; }
    /// <summary>The template registered under <paramref name="id"/>, or null.</summary>
    ObjectTemplate? GetTemplate(string id);
}
