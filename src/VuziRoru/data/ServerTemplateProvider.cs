using Engine.Resources;

namespace VuziRoru.Data;

/// <summary>The server side (index 0) of the complex template database.</summary>
public sealed class ServerTemplateProvider(IResources resources) : ComplexTemplateProviderBase(resources, 0);
