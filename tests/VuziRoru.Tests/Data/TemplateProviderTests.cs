/*
 * Checks how templates are looked up by key in databases loaded from FakeResources. The plain
 * provider searches a TemplateDb, while the server and client providers search one
 * ComplexTemplateDb whose entries list a template for each side. Templates are compared by
 * reference, so the tests prove which instance was chosen and not merely that one was found.
 */
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Scene;
using VuziRoru.Data;

namespace VuziRoru.Tests.Data;

public sealed class TemplateProviderTests
{
    /// <summary>
    /// The callback does nothing because these templates are only compared by identity, never
    /// built.
    /// </summary>
    static ObjectTemplate T(string name) => new(name, _ => { });

    readonly ObjectTemplate _first = T("first"), _second = T("second"), _canvas = T("canvas"), _named = T("named-canvas");

    TemplateProvider Provider()
    {
        var resources = new FakeResources();
        // Crown appears twice to expose the lookup order, and an entry called Canvas holds a
        // different template from the Canvas property so that the two sources can be told apart.
        resources.Register("TemplateDb", new TemplateDb
        {
            Canvas = _canvas,
            Entries = [new("Crown", _first), new("Crown", _second), new("Canvas", _named)],
        });
        return new TemplateProvider(resources);
    }

    [Fact]
    public void The_first_of_duplicate_keys_wins()
    {
        Assert.Same(_first, Provider().GetTemplate("Crown"));
    }

    [Theory]
    [InlineData("crown")]
    [InlineData("CROWN")]
    [InlineData("PoliceCar")]
    public void An_unknown_key_or_one_differing_in_case_logs_the_key_followed_by_not_found(string key)
    {
        using var log = Log.Capture();

        Assert.Null(Provider().GetTemplate(key));

        // Comparing the whole list also proves that a failed lookup logs a single error.
        Assert.Equal([key + " not found"], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void GetCanvas_is_the_databases_canvas_not_an_entry_named_Canvas()
    {
        Assert.Same(_canvas, Provider().GetCanvas);
    }

    [Fact]
    public void A_missing_database_stops_construction_naming_it()
    {
        var error = Assert.Throws<ContentException>(() => new TemplateProvider(new FakeResources()));
        Assert.Contains("TemplateDb", error.Message);
    }

    [Fact]
    public void Client_and_server_providers_over_one_database_return_their_own_side()
    {
        var server = T("server");
        var client = T("client");
        var resources = new FakeResources();
        resources.Register("ComplexTemplateDb", new ComplexTemplateDb
        {
            Canvas = _canvas,
            Entries = [new("Bike", server, client), new("Bike", T("late-server"), T("late-client")), new("Solo", server)],
        });
        // Capturing before the lookups shows that the client provider returns null for bike
        // silently, unlike the plain provider, which logs an error.
        using var log = Log.Capture();

        Assert.Same(server, new ServerTemplateProvider(resources).GetTemplate("Bike"));
        Assert.Same(client, new ClientTemplateProvider(resources).GetTemplate("Bike"));
        Assert.Same(_canvas, new ClientTemplateProvider(resources).GetCanvas);
        Assert.Null(new ClientTemplateProvider(resources).GetTemplate("bike"));
        Assert.Empty(log.Entries);
        // Solo lists one template, the server's, so asking for the client's side runs past the end
        // of its list and throws instead of returning null.
        Assert.Throws<IndexOutOfRangeException>(() => new ClientTemplateProvider(resources).GetTemplate("Solo"));
    }
}
