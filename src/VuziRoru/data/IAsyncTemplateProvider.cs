using Engine.Scene;

namespace VuziRoru.Data;

/// <summary>Templates from an asynchronous asset catalogue.</summary>
public interface IAsyncTemplateProvider
{
    /// <summary>Begins loading the template under <paramref name="id"/>; the task completes with it.</summary>
    Task<ObjectTemplate?> GetTemplateAsync(string id);
    /// <summary>Begins the same load and returns its handle.</summary>
    TemplateLoadHandle GetTemplate(string id);
}
